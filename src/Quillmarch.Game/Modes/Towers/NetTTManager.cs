/*
 * Each frame the manager copies both towers' health and recent damage into the HUD, then decides
 * whether to warn the local player that their own tower is being hit. Ally group changes and the
 * local player's arrival re-aim the target pointer at the enemy tower. A tower's death becomes a
 * score on the master. The towers are found through the static references that they set when they
 * wake.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Towers: scores the fall of either, shows their health, and warns a side whose tower is being hit.</summary>
public sealed class NetTTManager : NetGameModeManager
{
    /// <summary>A tower counts as under attack for this long after a hit.</summary>
    private const float AttackSeconds = 1;
    private const float WarningSeconds = 3;

    public Picture? blueTowerHealthbar;
    public Picture? redTowerHealthbar;
    public Picture? blueTowerDamageIndicator;
    public Picture? redTowerDamageIndicator;
    public float minTimeBetweenWarnings = 5;
    public SoundClip? warningClip;

    /// <summary>
    /// Starts at the maximum so that the first hit can warn at once, without waiting out
    /// minTimeBetweenWarnings.
    /// </summary>
    private float timeSinceLastWarning = float.MaxValue;

    public static NetTTManager? instance
    {
        get => field.OrNull();
        private set;
    }

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetDamagable.OnDeathEvent, OnDeath);
        WhileEnabled(NetDamagable.OnAllyGroupChangedEvent, (_, _) => AimPointer());
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, _ => AimPointer());
    }

    protected override void OnUpdate()
    {
        Show(NetTTTower.blueTower, blueTowerHealthbar, blueTowerDamageIndicator);
        Show(NetTTTower.redTower, redTowerHealthbar, redTowerDamageIndicator);

        timeSinceLastWarning += Time.Delta;
        if (timeSinceLastWarning <= minTimeBetweenWarnings || NetPlayer.LocalPlayer is not { } player)
            return;
        // A missing tower fails this pattern too, so no warning is given for it. The timer is
        // reset only below this point, so frames without a hit don't use up the interval.
        if (NetTTTower.Of(player.Damagable.AllyGroup) is not { timeSinceLastDamage: < AttackSeconds, IsDead: false })
            return;

        timeSinceLastWarning = 0;
        string warning = "GameModes.TT.BaseUnderAttackNotification".Localize();
        NetInGameUI.ShowNotification(warning, Color.Red, WarningSeconds, playSound: true);
        AudioManager.Play2D(warningClip);
    }

    private static void Show(NetTTTower? tower, Picture? healthbar, Picture? damageIndicator)
    {
        if (tower is null)
            return;

        healthbar?.Fill = tower.HealthFactor;
        damageIndicator?.Object.SetActive(tower.timeSinceLastDamage <= AttackSeconds);
    }

    private static void AimPointer()
    {
        if (NetPlayer.LocalPlayer is not { } player)
            return;

        int enemies = Teams.Opposite(player.Damagable.AllyGroup);
        TargetPointer.SetTarget(NetTTTower.Of(enemies)?.Transform);
        TargetPointer.pointerColor = Teams.ColorOf(enemies);
    }

    private void OnDeath(NetDamagable dead)
    {
        // Only the master scores, so one fall isn't counted once per client. The point goes to the
        // side opposite the group the tower started with.
        if (Network.IsMaster && dead is NetTTTower tower)
            AddScore(Teams.Opposite(tower.allyGroupAtStart));
    }
}
