/*
 * Steers its owner through the air while IsFlying is set, which starts and ends with the use of
 * the ability. The setter of IsFlying is the hub: it switches the animation, the effect and the
 * control of the movement, then publishes the value, and RPC_SyncIsFlyingState feeds a received
 * value into the same setter. OnLateUpdate steers only where IsMine holds, but turns the owner and
 * moves the effects on the other copies too.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Flight along the player's aim, or at a bot's target; on a long press, a glide that ends on the ground.</summary>
public sealed class NetDinoFlightAbility : NetPlayerAbility
{
    /// <summary>The vertical speed of the hop with which a flight ends on the ground.</summary>
    private const float HopSpeed = 10;

    private static readonly int FlightType = Animator.Hash("flightType");

    public float flyingSpeed = 25;
    public float divingSpeed = 25;

    /// <summary>The steepest climb, as the vertical part of a unit direction.</summary>
    public float maxVerticalFactorFlying = 0.5f;

    /// <summary>
    /// Negative, so that a glide loses height even when the aim is level or upward.
    /// </summary>
    public float maxVerticalFactorGliding = -0.2f;
    public float velocityLerpSpeed = 2;
    public float rotationLerpSpeed = 3;
    public bool canBeUsedInWater;
    public float botUseProbability = 0.3f;

    /// <summary>Shown during a flight, and kept with the owner.</summary>
    public SceneObject? flightFX;

    [Authored]
    private SceneObject? _underWaterFX = null;

    [Authored]
    private Vector3Reference _underwaterFXOffset = new(Vector3.Zero);

    private bool _isFlying;

    public bool IsFlying
    {
        get => _isFlying;
        private set
        {
            // An unchanged value stops here, so it is neither applied nor published again.
            if (!Change(ref _isFlying, value))
                return;

            OnIsFlyingChanged();
            Publish(RPC_SyncIsFlyingState, value);
        }
    }

    /// <summary>
    /// The camera's aim comes first; without a camera it is the line to the target, or to the
    /// aimer's point when there is no target.
    /// </summary>
    private Vector3 DesiredMoveDirection =>
        OwnersCamera is { } camera
            ? camera.AimVector
            : ((OwnersTarget?.Transform.Position ?? Owner!.Aimer.AimPoint) - Owner!.Transform.Position).Normalized;

    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck() && (canBeUsedInWater || !Owner!.Movable.IsInWater);

    protected override void OnUsingStarted()
    {
        // First, since leaving a ladder hands the movement back to the character.
        Owner!.LetGo();
        IsFlying = true;
    }

    protected override void OnUsingEnded()
    {
        // The hop is only for a flight that ends on the ground; one that ends in the air keeps its
        // velocity.
        if (Owner!.Movable.IsGrounded)
            Owner.Movable.velocity.Y = HopSpeed;
        IsFlying = false;
    }

    protected override void UpdateBotLogic()
    {
        if (OwnersTarget is not null)
            UseByChance(botUseProbability);
        else if (IsFlying)
            Interrupt(recalculateChargingFactor: true);
    }

    protected override void OnEnable() => WhileEnabled(FPVController.OnFPVModeChangedEvent, OnFPVModeChanged);

    protected override void OnStart()
    {
        base.OnStart();
        // The event tells only of changes, so a first-person view that is already on has to be
        // applied here.
        if (Owner.OrNull()?.Get<FPVController>() is { IsInFPVMode: true } view)
            OnFPVModeChanged(view, true);
    }

    protected override void OnLateUpdate()
    {
        if (!Owner.Exists())
            return;

        if (IsFlying && IsMine)
            Fly(Owner.Movable);
        // Stands before the return below, so that the end of a flight also switches this effect
        // off.
        _underWaterFX?.SetActive(IsFlying && Owner.Movable.IsInWater);
        if (!IsFlying)
            return;

        Owner.Movable.TurnAlongVelocity(rotationLerpSpeed);
        FollowOwner();
        _underWaterFX?.Transform.Position = Transform.Position + _underwaterFXOffset.Value;
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        // The setter publishes changes only, so a newcomer has to be told the present state.
        Publish(RPC_SyncIsFlyingState, IsFlying, player);
    }

    private void Fly(NetMovable movable)
    {
        bool isGliding = IsOnAlternativeActionMode;
        // Touching the ground ends a glide but not a plain flight, which may start from there.
        if (Owner!.IsOnLadder || !canBeUsedInWater && movable.IsInWater || isGliding && movable.IsGrounded)
        {
            Interrupt(recalculateChargingFactor: true);
            return;
        }

        var direction = DesiredMoveDirection;
        // Only Y is cut and the rest is not scaled up to make good for it. Aiming straight up
        // gives (0, 0.5, 0), a climb aimed at 12.5 with a flying speed of 25; a level aim in a
        // glide gets Y = -0.2 and sinks.
        direction.Y = MathF.Min(direction.Y, isGliding ? maxVerticalFactorGliding : maxVerticalFactorFlying);
        float speed = movable.maxMoveSpeed.GetModifiedValue(isGliding ? divingSpeed : flyingSpeed);
        movable.SteerTowards(direction * speed, velocityLerpSpeed);
    }

    private void OnIsFlyingChanged()
    {
        if (!Owner.Exists())
            return;

        int flightType = IsOnAlternativeActionMode ? 2 : 1;
        Owner.Animator?.SetInteger(FlightType, IsFlying ? flightType : 0);
        flightFX?.SetActive(IsFlying);
        // A flight can end because its owner got on a ladder, and the movement must then stay
        // taken over.
        if (IsMine)
            Owner.Movable.TakeOver(IsFlying || Owner.IsOnLadder);
    }

    /// <summary>Beating wings would fill the first-person view.</summary>
    private void OnFPVModeChanged(FPVController view, bool isInFPVMode)
    {
        // The event may concern another character's view, which must not hide this owner's meshes.
        if (Owner.Exists() && view.Object == Owner.Object)
            Owner.ItemsLoader.ChangeMeshesVisibility(!isInFPVMode);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncIsFlyingState(bool isFlying) => IsFlying = isFlying;
}
