namespace Quillmarch.Game.Abilities;

/// <summary>
/// The base of every ability: the cycle from ready through using to charging, with charges, a second use on a long
/// press and a hook for bots. The cycle runs on the owner only; other clients see what each ability chooses to send.
/// </summary>
public abstract class NetPlayerAbility : AbilityBehaviour
{
    private const string GroupName = "PlayerAbilities";

    public static readonly Signal<NetPlayerAbility> OnAbilityAddedToSceneEvent = new();
    public static readonly Signal<NetPlayerAbility> OnAbilityRemovedEvent = new();
    public static readonly Signal<NetPlayerAbility> OnAnyAbilityUsingStartedEvent = new();

    private static Transform? _abilitiesGroupTransform;

    public readonly Signal OnChargingEvent = new();
    public readonly Signal OnChargingEndedEvent = new();
    public readonly Signal OnUsingStartedEvent = new();
    public readonly Signal OnUsingEvent = new();
    public readonly Signal OnUsingEndedEvent = new();
    public readonly Signal OnResetEvent = new();
    public readonly Signal<bool> OnAbilityIsDisabledStateChangedEvent = new();

    public AbilityParameters parameters = new();
    public Sprite? UISprite;
    public bool showAbilityButton = true;

    [TextKey]
    public string localizedNameKey = "";

    [TextKey]
    public string localizedDescriptionKey = "";

    [TextKey]
    public string alternativeUseDescriptionLocalizedKey = "";

    public float cooldownTime = 1;
    public float cooldownTimeAlternativeMode = 1;
    public float usingTime = 5;
    public float usingTimeAlternativeMode = 1;

    /// <summary>How fast a use runs out.</summary>
    public float usingSpeedMultiplier = 1;

    /// <summary>Whether charges go uncounted. A counted ability is gone for this life after its last use.</summary>
    public bool IsInfinite;

    public int maxCount = 3;

    /// <summary>Whether pressing again ends a use, crediting what is left of it to the cooldown.</summary>
    public bool canBeInterrupted;

    public bool canBeInterruptedInAlternativeMode;
    public bool hasLongPressAction;
    public InputCheckType inputCheckType;
    public bool canBeUsedByBots;
    public float timeBetweenBotLogicUpdates = 0.3f;

    protected float timeSinceStartedCharging = float.MaxValue;
    protected float timeSinceStartedUsing = float.MaxValue;

    private readonly AbilityInput input = new();
    private bool _isOnAlternativeActionMode;
    private bool _isDisabled;

    /// <summary>When an ability without a long press reacts to its button.</summary>
    public enum InputCheckType
    {
        GetButtonDown,
        GetButton,
    }

    public bool IsUsing { get; protected set; }
    public bool IsCharging { get; protected set; }
    public float CooldownTime => IsOnAlternativeActionMode ? cooldownTimeAlternativeMode : cooldownTime;
    public float UsingTime => IsOnAlternativeActionMode ? usingTimeAlternativeMode : usingTime;
    public float ChargingFactor => Share(timeSinceStartedCharging, CooldownTime);
    public float UsingFactor => Share(timeSinceStartedUsing, UsingTime);
    public bool IsReady => timeSinceStartedCharging >= CooldownTime && !IsDisabled && !IsUsing;
    public bool IsAvailable => IsInfinite || Count > 0;

    public int Count
    {
        get;
        set => field = Math.Max(Math.Min(value, maxCount), 0);
    }

    /// <summary>The mode of the last use that started, which also sets the cooldown that follows it.</summary>
    public bool IsOnAlternativeActionMode
    {
        get => _isOnAlternativeActionMode;
        private set
        {
            if (Change(ref _isOnAlternativeActionMode, value))
                Publish(RPC_SyncAlternativeActionMode, value, RpcTarget.All);
        }
    }

    /// <summary>A disabled ability is never ready. Disabling ends a running use only if that can be interrupted.</summary>
    public bool IsDisabled
    {
        get => _isDisabled;
        set
        {
            if (!Change(ref _isDisabled, value))
                return;
            if (value && IsUsing)
                Use(IsOnAlternativeActionMode);
            OnAbilityIsDisabledStateChangedEvent.Raise(value);
        }
    }

    protected UseModifiers WhileUsing { get; } = new();

    /// <summary>Starts a use if the ability is ready, or interrupts the one that is running.</summary>
    public void Use(bool setAlternativeActionMode = false)
    {
        if (IsReady)
        {
            if (!View.IsGone && (setAlternativeActionMode ? PreAltUseConditionCheck() : PreUseConditionCheck()))
                StartUsing(setAlternativeActionMode);
        }
        else if (IsUsing && (IsOnAlternativeActionMode ? canBeInterruptedInAlternativeMode : canBeInterrupted))
        {
            Interrupt(recalculateChargingFactor: true);
        }
    }

    /// <param name="recalculateChargingFactor">Whether the unspent share of the use shortens the cooldown.</param>
    public void Interrupt(bool recalculateChargingFactor)
    {
        timeSinceStartedCharging = recalculateChargingFactor ? CooldownTime * (1 - UsingFactor) : 0;
        EndUsing(wasInterrupted: true);
    }

    /// <summary>Lengthens a running use, or shortens a running cooldown, by a share of its length.</summary>
    public void Charge(float chargeFactor)
    {
        if (IsUsing)
            timeSinceStartedUsing = Math.Clamp(timeSinceStartedUsing - usingTime * chargeFactor, 0, usingTime);
        else if (IsCharging)
            timeSinceStartedCharging = Math.Clamp(
                timeSinceStartedCharging + CooldownTime * chargeFactor,
                0,
                CooldownTime
            );
    }

    public void Reset()
    {
        IsUsing = IsCharging = false;
        IsDisabled = false;
        timeSinceStartedCharging = timeSinceStartedUsing = float.MaxValue;
        OnResetEvent.Raise();
    }

    /// <summary>For bot logic: starts a use with that probability, if the ability is ready.</summary>
    protected void UseByChance(float probability)
    {
        if (IsReady && Random.Value < probability)
            Use();
    }

    /// <summary>Starts a use like <see cref="Use"/>, but never ends one.</summary>
    protected void UseUnlessUsing()
    {
        if (!IsUsing)
            Use();
    }

    /// <summary>For an ability that starts by itself with each life. Call it from <see cref="OnStart"/>.</summary>
    protected void UseNextFrame()
    {
        if (IsMine)
            After(0, UseUnlessUsing);
    }

    protected virtual bool PreUseConditionCheck() => CanAct();

    protected virtual bool PreAltUseConditionCheck() => CanAct();

    protected virtual void OnUsingStarted() { }

    protected virtual void OnUsing() { }

    protected virtual void OnUsingEnded() { }

    /// <summary>Runs on every client when the ability goes, perhaps in mid-use: undo whatever it did to others.</summary>
    protected virtual void OnRemoved() { }

    /// <summary>Runs now and then on the master, for a bot's ability, to decide whether to use it.</summary>
    protected virtual void UpdateBotLogic() { }

    protected override void OnWake()
    {
        base.OnWake();
        Count = maxCount;
        OnAbilityAddedToSceneEvent.Raise(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (IsMine)
        {
            ChangeAbilityGroupTransform();
            Reset();
        }

        if (canBeUsedByBots && IsControlledByBot)
            Every(timeBetweenBotLogicUpdates, ThinkForBot);
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
            return;

        if (IsUsing)
            AdvanceUse();
        else if (IsCharging)
            AdvanceCooldown();
        input.UpdateInput(this);
    }

    /// <summary>A respawn rebuilds the character in this very frame, and the last life's ability must not touch it.</summary>
    protected sealed override void OnViewGone()
    {
        WhileUsing.TakeBack();
        Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnRemoved();
        OnAbilityRemovedEvent.Raise(this);
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        Publish(RPC_SyncAlternativeActionMode, IsOnAlternativeActionMode, player);
    }

    private static float Share(float elapsed, float length) => length > 0 ? Mix.Clamp01(elapsed / length) : 1;

    private bool CanAct() =>
        Owner.Exists()
        && !Owner.IsDead
        && NetMatchManager.Instance?.CurrentMatchState != NetMatchManager.MatchState.Finished;

    private void StartUsing(bool isAlternative)
    {
        timeSinceStartedCharging = timeSinceStartedUsing = 0;
        IsUsing = true;
        IsOnAlternativeActionMode = isAlternative;
        if (!IsInfinite)
            Count--;
        OnUsingStarted();
        OnUsingStartedEvent.Raise();
        OnAnyAbilityUsingStartedEvent.Raise(this);
    }

    private void AdvanceUse()
    {
        OnUsing();
        OnUsingEvent.Raise();
        if (timeSinceStartedUsing < UsingTime)
            timeSinceStartedUsing += Time.Delta * usingSpeedMultiplier;
        else if (IsUsing)
            EndUsing(wasInterrupted: false);
    }

    private void AdvanceCooldown()
    {
        if (timeSinceStartedCharging < CooldownTime)
        {
            OnChargingEvent.Raise();
            timeSinceStartedCharging += Time.Delta * PassiveSkillsManager.abilitiesCooldownSpeedMultiplier;
            return;
        }

        IsCharging = false;
        OnChargingEndedEvent.Raise();
    }

    private void EndUsing(bool wasInterrupted)
    {
        IsUsing = false;
        IsCharging = true;
        WhileUsing.TakeBack();
        OnUsingEnded();
        OnUsingEndedEvent.Raise();
        if (IsAvailable)
            return;

        Log.Info(wasInterrupted ? "NetAbility gameobject Destoyed!" : "NetAbility gameObject destroyed");
        StartRoutine(LeaveTheRoom());
    }

    /// <summary>Waits for the end of the frame, since whoever ended the last use may still have calls to send.</summary>
    private IEnumerator<Wait> LeaveTheRoom()
    {
        _isDisabled = true;
        yield return Wait.EndOfFrame;
        Network.Destroy(this);
    }

    private void ThinkForBot()
    {
        if (IsMine && Owner.Exists())
            UpdateBotLogic();
    }

    private void ChangeAbilityGroupTransform()
    {
        _abilitiesGroupTransform = _abilitiesGroupTransform.OrNull() ?? Engine.Create(GroupName).Transform;
        Transform.SetParent(_abilitiesGroupTransform);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncAlternativeActionMode(bool newState) => IsOnAlternativeActionMode = newState;
}
