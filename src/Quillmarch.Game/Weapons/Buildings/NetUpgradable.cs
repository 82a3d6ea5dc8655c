/*
 * Turns healing that a full building has no room for into progress toward its next level.
 * OnBeforeHealingRecieved adds the surplus to CurrentUpgradeAmount, whose setter publishes it, and
 * once the next level's requirement is met it sends RPC_PerformUpgrade to all clients. That call
 * raises the level: it sets the index, scale, effect and text on each client, and the health on
 * the owner's. OnSpawn has to run before an upgrade, since it records the maximum health that the
 * multipliers work on.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Raises a building through its levels as allies heal it beyond its full health.</summary>
public sealed class NetUpgradable : NetBehaviour
{
    private const int NoLevel = -1;
    private const float BarSpeed = 3;
    private const float LeastEasedFill = 0.05f;

    public Label? upgradeLevelText;
    public Picture? upgradeBarImage;
    public List<UpgrageLevel> upgradeLevels = [];

    private NetDamagable damagable = null!;
    /// <summary>
    /// The maximum health at spawn. Each multiplier applies to this and not to the current maximum,
    /// so levels don't compound: from 100, levels of 1.5 and 2 give 150 and then 200, not 300.
    /// </summary>
    private float defaultMaxHealth = -1;
    private float _currentUpgradeAmount;

    /// <summary>The index of the level that it has reached, or -1.</summary>
    public int CurrentUpgradeLevelID { get; private set; } = NoLevel;

    /// <summary>The surplus healing gathered toward the next level.</summary>
    public float CurrentUpgradeAmount
    {
        get => _currentUpgradeAmount;
        private set
        {
            if (Change(ref _currentUpgradeAmount, value))
                Publish(RPC_SyncUpgradeAmount, value);
        }
    }

    private UpgrageLevel? NextLevel => Level(CurrentUpgradeLevelID + 1);

    private float upgradeBarFillAmount =>
        NextLevel is { } next ? Mix.InverseLerp(0, next.requiredUpgradeAmount, CurrentUpgradeAmount) : 0;

    protected override void OnWake()
    {
        base.OnWake();
        damagable = Require<NetDamagable>();
        UpdateLevelText();
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetDamagable.OnBeforeHealingRecievedEvent, OnBeforeHealingRecieved);
        WhileEnabled(NetSpawnable.OnSpawnEvent, OnSpawn);
    }

    protected override void OnUpdate()
    {
        float fill = upgradeBarFillAmount;
        // Below 0.05 the bar jumps straight to its value, so after an upgrade it empties at once
        // instead of sliding back; larger fills are eased in.
        if (upgradeBarImage is { } bar)
            bar.Fill = fill < LeastEasedFill ? fill : Mix.Lerp(bar.Fill, fill, Time.Delta * BarSpeed);
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        if (CurrentUpgradeLevelID != NoLevel)
            Publish(RPC_PerformUpgrade, CurrentUpgradeLevelID, player);
        Publish(RPC_SyncUpgradeAmount, CurrentUpgradeAmount, player);
    }

    private UpgrageLevel? Level(int id) => id >= 0 && id < upgradeLevels.Count ? upgradeLevels[id] : null;

    private void UpdateLevelText() => upgradeLevelText?.SetNumber(CurrentUpgradeLevelID + 1);

    private void OnSpawn(NetSpawnable spawned)
    {
        if (!this.IsMyComponent(spawned))
            return;

        CurrentUpgradeLevelID = NoLevel;
        defaultMaxHealth = damagable.MaxHealth;
        UpdateLevelText();
    }

    private void OnBeforeHealingRecieved(NetDamagable healed, float amount, int senderViewID, NetworkPlayer healer)
    {
        // The event comes before the health changes, so the surplus is worked out ahead: 90 health
        // of 100 healed by 25 leaves 15. At the last level NextLevel is null and nothing is
        // gathered.
        float overflow = healed.Health + amount - healed.MaxHealth;
        if (healed != damagable || overflow <= 0 || NextLevel is not { } next)
            return;

        CurrentUpgradeAmount += overflow;
        if (CurrentUpgradeAmount < next.requiredUpgradeAmount)
            return;

        // What goes past the requirement is dropped: 90 gathered plus 30 against 100 upgrades, and
        // the next level starts from 0, not 20.
        CurrentUpgradeAmount = 0;
        Send(RpcTarget.All, RPC_PerformUpgrade, CurrentUpgradeLevelID + 1);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncUpgradeAmount(float newUpgradeAmount) => CurrentUpgradeAmount = newUpgradeAmount;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_PerformUpgrade(int upgradeLevelID)
    {
        if (Level(upgradeLevelID) is not { } level)
            return;

        CurrentUpgradeLevelID = upgradeLevelID;
        Transform.LocalScale = new Vector3(level.scale);
        if (IsMine)
        {
            damagable.MaxHealth = defaultMaxHealth * level.maxHealthMultiplier;
            damagable.Health = damagable.MaxHealth;
        }

        if (level.upgradeFXPrefab is { } effect)
            Pool.Spawn(effect, Transform.Position);
        level.eventOnUpgrade.Invoke();
        UpdateLevelText();
    }

    public sealed class UpgrageLevel
    {
        /// <summary>A late joiner runs only that of the current level, so it must not rely on the earlier ones.</summary>
        public BoundCalls eventOnUpgrade = new();
        public float scale = 1;
        public float requiredUpgradeAmount = 100;
        public Template? upgradeFXPrefab;
        public float maxHealthMultiplier = 1;
    }
}
