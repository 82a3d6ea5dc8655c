/*
 * Throws its owner up, slams it down and strikes the enemies around the landing. OnUsing moves
 * CurrentState from Charging to Falling to Hit by time and by contact with the ground. The setter
 * publishes a change and runs Leap or Land, and since received states pass through it as well,
 * other copies play the same voice, animation and effects. Only where IsMine holds does Land end
 * the use and strike, and the slowdown is sent on to whoever has authority over the target.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A leap and a slam that stuns, slows and scatters the enemies around, and hurts those closest.</summary>
public sealed class NetStunningFallAbility : NetPlayerAbility
{
    public float pushForce = 10;
    public float additionalVerticalPush = 10;

    /// <summary>The vertical speed of the slam: negative.</summary>
    public float fallSpeed = -10;

    public float hitRange = 10;

    /// <summary>Only targets this close are damaged.</summary>
    public float attackRadius = 1;

    public float damageToApply;
    public float damageToBuilding;
    public ScriptableTag? buildingTag;

    /// <summary>Whether a jump dodges it.</summary>
    public bool onlyHitGrounded = true;

    public float shakeCameraRange = 20;

    /// <summary>Seconds that the leap takes.</summary>
    public float delayBeforeFall = 0.6f;

    public float chargeVerticalSpeed = 20;
    public string chargePhrase = "charge";
    public NetBuff? stunBuff;

    /// <summary>Seconds of the stun, and of the slowdown.</summary>
    public float buffSecondsToAdd = 1;

    public Template? hitFXPrefab;

    /// <summary>What is left of a target's speed while it is slowed.</summary>
    public float maxSpeedMultiplier = 1;

    /// <summary>
    /// Squared, so 625 means a distance of 25.
    /// </summary>
    public float botUseSqrDistance = 625;
    public float botUseProbability = 0.5f;

    private float _usingStartedTime;
    private FallState _currentState;

    public enum FallState : short
    {
        Idle,
        Charging,
        Falling,
        Hit,
    }

    public FallState CurrentState
    {
        get => _currentState;
        private set
        {
            if (!Change(ref _currentState, value))
                return;

            // Goes out before Land runs, so the new state is sent ahead of the calls that a
            // landing sends to its targets.
            Publish(RPC_SyncFallState, value);
            if (Owner.Exists() && value == FallState.Charging)
                Leap(Owner);
            else if (Owner.Exists() && value == FallState.Hit)
                Land(Owner);
        }
    }

    protected override bool PreUseConditionCheck() => base.PreUseConditionCheck() && !Owner!.IsOnLadder;

    protected override void OnUsingStarted()
    {
        _usingStartedTime = Time.Now;
        WhileUsing.IgnoreFallDamage(Owner!);
        CurrentState = FallState.Charging;
    }

    protected override void OnUsing()
    {
        var movable = Owner!.Movable;
        float elapsed = Time.Now - _usingStartedTime;
        if (CurrentState == FallState.Falling)
        {
            // Set anew on each call, so the fall keeps a constant speed instead of gathering it.
            movable.velocity.Y = fallSpeed;
            if (movable.IsGrounded)
                CurrentState = FallState.Hit;
        }
        else if (elapsed < delayBeforeFall)
        {
            // Fades evenly to zero: with the defaults 20 at the start, 10 after 0.3 seconds and
            // nothing at 0.6. A delay of zero does not reach this division, since elapsed is then
            // not below it.
            movable.velocity.Y = chargeVerticalSpeed * (1 - elapsed / delayBeforeFall);
        }
        else
        {
            // Ground contact is tested only from the next call on, so the leap itself cannot count
            // as a landing.
            CurrentState = FallState.Falling;
        }
    }

    protected override void OnUsingEnded()
    {
        // Hit is kept after a finished slam until the next use. A slam cut short has to return to
        // Idle, or the next Charging would be no change and Leap would not run.
        if (CurrentState != FallState.Hit)
            CurrentState = FallState.Idle;
    }

    protected override void UpdateBotLogic()
    {
        if (IsTargetWithin(botUseSqrDistance))
            UseByChance(botUseProbability);
    }

    protected override void OnEnable() => WhileEnabled(LadderMover.OnIsOnLadderChangedEvent, OnIsOnLadderChanged);

    private void OnIsOnLadderChanged(LadderMover climber, bool isOnLadder)
    {
        // The event can come from any climber, so only the owner's own ladder ends the slam.
        if (isOnLadder && IsUsing && climber.Object == Owner?.Object)
            Interrupt(recalculateChargingFactor: true);
    }

    private void Leap(NetItemBehaviourLoader character)
    {
        character.Voice?.Say(chargePhrase, interruptAlreadyPlaying: true);
        character.Animator?.SetTrigger(AnimatorHash.charge);
    }

    private void Land(NetItemBehaviourLoader character)
    {
        var centre = character.Transform.Position;
        SpawnEffect(hitFXPrefab, centre);
        // Measured from the camera of whoever is watching, so on each copy the shake depends on
        // that viewer's distance.
        if (
            CameraController.Instance is { } camera
            && Vector3.Distance(camera.Transform.Position, centre) < shakeCameraRange
        )
            camera.AddShake(1);
        if (!IsMine)
            return;

        // The state is already Hit here, so ending the use does not set it back to Idle.
        Interrupt(recalculateChargingFactor: false);
        // Takes away the downward speed of the slam, which would otherwise remain after the
        // landing.
        character.Movable.velocity.Y = 0;
        foreach (var target in FindDamagables(hitRange, LayerMask.Of(Layers.damagableObjects)))
        {
            if (target.IsEnemy(character.Damagable))
                Strike(target, character.Damagable);
        }
    }

    private void Strike(NetDamagable target, NetDamagable sender)
    {
        if (target.Get<NetMovable>() is { } movable)
        {
            // A target in the air escapes all of it: the slowdown, the stun, the push and the
            // damage. One without a NetMovable skips this test and the slowdown, but takes the
            // rest.
            if (onlyHitGrounded && !movable.IsGrounded)
                return;
            // Sent to the target's authority, because RPC_SlowDownEnemy acts only where the
            // target's movement is its own.
            Send(movable.View.Authority, RPC_SlowDownEnemy, movable.ViewID, buffSecondsToAdd, maxSpeedMultiplier);
        }

        var offset = target.Transform.Position - sender.Transform.Position;
        target.Get<NetBuffable>()?.AddBuff(stunBuff, buffSecondsToAdd, sender.ViewID);
        // The push does not weaken with distance. An offset of (3, 0, 4) gives (6, 10, 8) with the
        // defaults; its length of 5 is beyond an attackRadius of 1, so that target is pushed but
        // not damaged.
        target.Get<IPushable>()?.Push(offset.Normalized * pushForce + Vector3.Up * additionalVerticalPush, NoView);
        if (offset.Length() < attackRadius)
            target.TakeDamage(target.HasTag(buildingTag) ? damageToBuilding : damageToApply, sender);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncFallState(FallState fallState) => CurrentState = fallState;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SlowDownEnemy(int enemyViewID, float duration, float speedMultiplier)
    {
        // Negative values are refused, while zero passes. A target that has gone, is inactive or
        // belongs to another copy is ignored.
        if (
            duration < 0
            || speedMultiplier < 0
            || FindByViewID<NetMovable>(enemyViewID) is not { IsMine: true, IsActiveAndEnabled: true } movable
        )
            return;

        // A new component for each call, so a second slam brings its own timer and leaves the
        // first one's duration as it was.
        var slowdown = movable.Object.Add<SlowDownWithTimer>();
        slowdown.duration = duration;
        slowdown.maxSpeedMultiplier.Value = speedMultiplier;
    }
}
