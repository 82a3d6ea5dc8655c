namespace Quillmarch.Game.Vehicle;

/// <summary>
/// The health and team of anything that can be hurt. Any client may ask for damage or healing; the authority applies
/// it, publishes the result, and decides the death.
/// </summary>
public class NetDamagable : NetBehaviour, IOnSpawn, IOnAfterSpawn
{
    /// <summary>The group of what is on nobody's side. Damage from it passes every test of teams.</summary>
    public const int NoGroup = -1;

    public static readonly List<NetDamagable> damagablesInScene = [];

    public static readonly Signal<NetDamagable, int> OnAllyGroupChangedEvent = new();
    public static readonly Signal<NetDamagable, float> OnHealthChangedEvent = new();
    public static readonly Signal<NetDamagable, float> OnMaxHealthChangedEvent = new();
    public static readonly Signal<NetDamagable, float> OnHealthFactorChangedEvent = new();

    /// <summary>On the authority: the sender's view id, and the damage before the multiplier.</summary>
    public static readonly Signal<NetDamagable, int, float> OnDamageRecievedEvent = new();

    /// <summary>On the authority: the amount asked for, the sender's view id and the player who sent it.</summary>
    public static readonly Signal<NetDamagable, float, int, NetworkPlayer> OnBeforeHealingRecievedEvent = new();

    /// <summary>On the healer's client: the amount that really healed, and the healer's view id.</summary>
    public static readonly Signal<NetDamagable, float, int> OnMyHealingRecievedEvent = new();

    public static readonly Signal<NetDamagable> OnDeathEvent = new();

    /// <summary>Leave the room on death, instead of waiting, inactive, for a respawn.</summary>
    public bool destroyOnDeath;

    public int allyGroupAtStart = NoGroup;
    public ModificableFloat TakenDamageMultiplier = new(1);
    public bool IsVulnerable = true;
    public Template? deathFXPrefab;

    /// <summary>Shown while alive with a health factor of <see cref="damagedHealthFactor"/> or less.</summary>
    public SceneObject? damagedFX;

    public float damagedHealthFactor = 0.3f;

    [Authored]
    private float _maxHealth = 100;

    private float _health;
    private int _allyGroup = NoGroup;
    private bool isDead = true;
    private Collider? _collider;

    // Kept, since a fight sends these every few frames and a method group makes a new delegate each time.
    private Action<short>? syncHealth;
    private Action<short, short, int, bool>? receiveDamage;

    public virtual int SpawnOrder => -3;

    public int LastDamageSenderViewId { get; private set; } = NoView;
    public float LastDamageTakenTime { get; private set; }
    public float TimeSinceLastDamage => Time.Now - LastDamageTakenTime;
    public Vector3 Center => _collider.Exists() ? _collider.Bounds.Center : Transform.Position;

    /// <summary>True while the object is inactive, as a character is from its death to its respawn.</summary>
    public bool IsDead => !Object.ActiveInHierarchy;

    /// <summary>0 is blue and 1 red; in a free-for-all everyone has a group of their own.</summary>
    public int AllyGroup
    {
        get => _allyGroup;
        set
        {
            // The master may move anybody, to balance the teams.
            if (value != _allyGroup && (IsMine || Network.IsMaster))
                Send(RpcTarget.Others, RPC_SyncAllyGroup, ToWire(value));
            StoreAllyGroup(value);
        }
    }

    public float MaxHealth
    {
        get => _maxHealth;
        set
        {
            if (!Change(ref _maxHealth, value))
                return;

            UpdateHealthFactor();
            OnMaxHealthChangedEvent.Raise(this, value);
            Publish(RPC_SyncMaxHealth, ToWire(value), RpcTarget.All);
        }
    }

    public float Health
    {
        get => _health;
        set
        {
            value = MathF.Max(MathF.Min(value, MaxHealth), 0);
            if (value == _health)
                return;

            _health = value;
            bool dies = value <= 0 && !isDead;
            isDead = value <= 0;
            UpdateHealthFactor();
            OnHealthChangedEvent.Raise(this, value);
            if (!IsMine)
                return;

            if (dies)
                OnDeath();
            Send(RpcTarget.Others, syncHealth ??= RPC_SyncHealth, HealthOnWire);
        }
    }

    /// <summary>From 0 to 1; -1 until the first spawn.</summary>
    public float HealthFactor
    {
        get;
        private set
        {
            if (!Change(ref field, value))
                return;

            damagedFX.OrNull()?.SetActive(value <= damagedHealthFactor && Health > 0);
            OnHealthFactorChangedEvent.Raise(this, value);
        }
    } = -1;

    /// <summary>A sliver of health must not read as dead on a client that may inherit this object.</summary>
    private short HealthOnWire => ToWire(_health is > 0 and < 1 ? 1 : _health);

    public void TakeDamage(float damageAmount, int senderAllyGroup, int senderViewID, bool friendlyFire = false) =>
        Send(
            View.Authority,
            receiveDamage ??= RPC_RecieveDamage,
            ToWire(damageAmount),
            ToWire(senderAllyGroup),
            senderViewID,
            friendlyFire
        );

    public void TakeDamage(float damageAmount, NetDamagable? damageSender, bool friendlyFire = false) =>
        TakeDamage(damageAmount, damageSender.OrNull()?.AllyGroup ?? NoGroup, ViewIdOf(damageSender), friendlyFire);

    public void Heal(float healingAmount, int senderViewID) =>
        Send(View.Authority, RPC_RecieveHealing, ToWire(healingAmount), senderViewID);

    public void Heal(float healingAmount, NetDamagable? healingSender) => Heal(healingAmount, ViewIdOf(healingSender));

    /// <summary>Kills it, vulnerable or not. Only its own client and the master are obeyed.</summary>
    public void InstaKill()
    {
        if (HasView)
            Send(View.Authority, RPC_InstaKill);
    }

    public void SetMaxHealth(float newMaxHealth)
    {
        if (IsMine)
            MaxHealth = newMaxHealth;
    }

    public void UpdateHealthFactor() => HealthFactor = MaxHealth > 0 ? Mix.Clamp01(Health / MaxHealth) : 0;

    public bool IsFriend(NetDamagable? other) => other.Exists() && other.AllyGroup == AllyGroup;

    public bool IsEnemy(NetDamagable? other) => !IsFriend(other);

    public bool BelongsToAffectedPlayers(WeaponPreset.AffectedPlayers affectedPlayers, int sourceAllyGroup) =>
        affectedPlayers switch
        {
            WeaponPreset.AffectedPlayers.all => true,
            WeaponPreset.AffectedPlayers.allies => sourceAllyGroup == AllyGroup,
            _ => sourceAllyGroup != AllyGroup,
        };

    public virtual void OnSpawn()
    {
        if (!IsMine)
            return;

        TakenDamageMultiplier.ClearModifiers();
        Health = MaxHealth;
        LastDamageSenderViewId = NoView;
        LastDamageTakenTime = 0;
    }

    /// <summary>Fills the health again, since the new character and its items may have raised the maximum.</summary>
    public virtual void OnAfterSpawn() => Health = MaxHealth;

    protected override void OnWake()
    {
        base.OnWake();
        _collider = Get<Collider>();
        damagablesInScene.Add(this);
    }

    protected override void OnStart()
    {
        if (IsMine && allyGroupAtStart != NoGroup)
            AllyGroup = allyGroupAtStart;
    }

    protected override void OnDestroy()
    {
        damagablesInScene.Remove(this);
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        if (!IsMine)
            return;

        // The maximum goes first, or the joiner would clamp the health to the template's.
        Send(player, RPC_SyncMaxHealth, ToWire(MaxHealth));
        Send(player, RPC_SyncHealth, HealthOnWire);
        Send(player, RPC_SyncAllyGroup, ToWire(AllyGroup));
    }

    /// <summary>Runs on the authority when the health reaches zero.</summary>
    protected virtual void OnDeath() => Send(RpcTarget.All, RPC_OnDeath);

    [RemoteCall(From = Sender.Anyone)]
    protected virtual void RPC_RecieveDamage(
        short shortDamageAmount,
        short senderAllyGroup,
        int senderViewID,
        bool friendlyFire
    )
    {
        bool isSpared =
            this.IsLocalPlayerGameObject() && GameManager.Instance?.settings.general.isPlayerInvulnerable == true;
        bool isFromAlly = senderAllyGroup != NoGroup && senderAllyGroup == AllyGroup;

        // The dead take no more: a negative amount would raise them to die again, and drop their loot once more.
        if (!IsMine || isDead || shortDamageAmount <= 0 || !IsVulnerable || isSpared || isFromAlly && !friendlyFire)
            return;

        if (senderViewID != NoView)
        {
            LastDamageSenderViewId = senderViewID;
            LastDamageTakenTime = Time.Now;
        }

        Health -= TakenDamageMultiplier.Value * shortDamageAmount;
        OnDamageRecievedEvent.Raise(this, senderViewID, shortDamageAmount);
    }

    private static short ToWire(float value) => (short)Math.Clamp(value, short.MinValue, short.MaxValue);

    private static int ViewIdOf(NetDamagable? sender) => sender.OrNull()?.ViewID ?? NoView;

    private void StoreAllyGroup(int allyGroup)
    {
        if (allyGroup == _allyGroup)
            return;

        _allyGroup = allyGroup;
        OnAllyGroupChangedEvent.Raise(this, allyGroup);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_RecieveHealing(short healingAmount, int senderViewID)
    {
        if (!IsMine || IsDead)
            return;

        var senderPlayer = CurrentCall.Sender;
        OnBeforeHealingRecievedEvent.Raise(this, healingAmount, senderViewID, senderPlayer);
        // Only what really changed is worth a reply: a flood of healing at a full health then costs no messages.
        float healed = MathF.Min(healingAmount, MaxHealth - Health);
        if (senderViewID != NoView && senderViewID != View.Id && healed != 0)
            Send(senderPlayer, RPC_HealingRecieved, ToWire(healed), senderViewID);
        Health += healingAmount;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_HealingRecieved(short recievedHealingAmount, int senderViewID) =>
        OnMyHealingRecievedEvent.Raise(this, recievedHealingAmount, senderViewID);

    [RemoteCall(From = Sender.AuthorityOrMaster)]
    private void RPC_InstaKill()
    {
        if (IsMine)
            Health = 0;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_OnDeath()
    {
        if (deathFXPrefab.Exists())
            Pool.Spawn(deathFXPrefab, Transform.Position, Quaternion.LookRotation(Transform.Forward.Flat));
        OnDeathEvent.Raise(this);
        if (!IsMine)
            return;

        if (destroyOnDeath)
            Network.Destroy(this);
        else
            Get<NetActivator>()?.ActivateGameObject(false);
    }

    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncHealth(short newHealth) => Health = newHealth;

    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncMaxHealth(short newMaxHealth) => MaxHealth = newMaxHealth;

    /// <summary>Not passed on: with two clients entitled to send it, echoes of two quick changes would never settle.</summary>
    [RemoteCall(From = Sender.AuthorityOrMaster)]
    private void RPC_SyncAllyGroup(short newAllyGroup) => StoreAllyGroup(newAllyGroup);
}
