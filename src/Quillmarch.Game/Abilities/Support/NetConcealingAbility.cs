namespace Quillmarch.Game.Abilities;

/// <summary>
/// What cloaks and disguises share. The character cannot shoot, and fades: away for enemies, and to a ghost for its
/// own side. Standing still makes the use last longer; damage and other abilities end it.
/// </summary>
public abstract class NetConcealingAbility : NetPlayerAbility
{
    private const float StandingSpeedSqr = 0.1f;

    public Template? fxPrefab;

    /// <summary>Its tint colour carries the opacity.</summary>
    public Material invisibleMaterial = null!;

    public float botUseProbability = 0.01f;
    public float fadeInTime = 1;
    public float fadeOutTime = 2;

    /// <summary>The opacity at which the character's own side sees it.</summary>
    public float minVisibleAlpha = 0.2f;

    public float usingSpeedMultiplierWhileNotMoving = 0.5f;

    [Authored]
    private List<ScriptableTag> _abilityTagsThatInterruptsThis = [];

    private readonly CharacterFade fade = new();
    private NetCharacterChanger? _ownerCharacterChanger;
    private NetInvisibilityHandler? _ownerInvisibilityHandler;

    /// <summary>From 0, in plain sight, to 1.</summary>
    private float faded;

    /// <summary>Whether the character is fading out or has faded. Known on every client.</summary>
    protected bool IsConcealed { get; private set; }

    private float LowestOpacity =>
        NetPlayer.LocalPlayer?.Damagable.IsEnemy(Owner!.Damagable) == true ? 0 : minVisibleAlpha;

    /// <summary>On the authority: starts or ends the concealment for everyone.</summary>
    protected abstract void Conceal(bool isConcealed);

    /// <summary>A fade out always begins in plain sight, however far a fade in had come.</summary>
    protected void FadeOut()
    {
        if (!IsConcealed)
        {
            faded = 0;
            SpawnEffect(fxPrefab, Transform);
        }
        IsConcealed = true;
    }

    /// <summary>A fade in always begins at the lowest opacity, however far the fade out had come.</summary>
    protected void FadeIn()
    {
        if (IsConcealed)
            faded = 1;
        IsConcealed = false;
    }

    /// <summary>On the authority: whether targeting and markers overlook the character.</summary>
    protected void SetInvisible(bool isInvisible) => _ownerInvisibilityHandler.OrNull()?.IsInvisible = isInvisible;

    protected override void OnWake()
    {
        base.OnWake();
        _ownerCharacterChanger = Owner?.Get<NetCharacterChanger>();
        _ownerInvisibilityHandler = Owner?.Get<NetInvisibilityHandler>();
    }

    protected override void OnEnable()
    {
        WhileEnabled(OnAnyAbilityUsingStartedEvent, OnAnyAbilityUsingStarted);
        WhileEnabled(NetDamagable.OnDamageRecievedEvent, OnDamageRecieved);
    }

    protected override void OnLateUpdate()
    {
        if (!Owner.Exists())
            return;

        Transform.Position = Owner.Transform.Position;
        float seconds = IsConcealed ? fadeOutTime : fadeInTime;
        faded = Mix.MoveTowards(faded, IsConcealed ? 1 : 0, seconds > 0 ? Time.Delta / seconds : 1);
        if (faded > 0 && _ownerCharacterChanger?.CurrentCharacterMesh.OrNull() is { } model)
            fade.Show(model, invisibleMaterial, Mix.Lerp(1, LowestOpacity, faded));
        else
            fade.Restore();
    }

    protected override void OnUsingStarted()
    {
        Conceal(true);
        if (IsConcealed)
            WhileUsing.HoldFire(Owner!);
    }

    protected override void OnUsing()
    {
        bool isStanding = Owner.OrNull()?.Movable.CharacterController.Velocity.LengthSquared() < StandingSpeedSqr;
        usingSpeedMultiplier = isStanding ? usingSpeedMultiplierWhileNotMoving : 1;
    }

    protected override void OnUsingEnded() => Conceal(false);

    protected override void OnRemoved() => fade.Restore();

    private void OnAnyAbilityUsingStarted(NetPlayerAbility ability)
    {
        if (
            IsUsing
            && ability != this
            && ability.Owner == Owner
            && ability.HasOneOfTags(_abilityTagsThatInterruptsThis)
        )
            Interrupt(recalculateChargingFactor: true);
    }

    /// <summary>Asking for a use during one ends it, if it may be interrupted.</summary>
    private void OnDamageRecieved(NetDamagable netDamagable, int senderViewID, float damageAmount)
    {
        if (IsUsing && netDamagable == Owner?.Damagable)
            Use();
    }
}
