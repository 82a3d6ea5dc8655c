/*
 * Runs a charge as a small state machine: none, charging, ramming, and hitObstacle after a crash.
 * Setting CurrentRamState publishes the change and calls Enter, which shows the state on any copy
 * that has an owner and, where IsMine holds, resets the run and switches the hit volume and the
 * timers. OnUsing drives the owner forward and moves charging on to ramming, OnTriggerEnter deals
 * the hits, and CheckForWall leads through Crash to Recover.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A charge along the camera's aim that bowls enemies over, and ends in a crash at the first wall.</summary>
public sealed class NetRamAbility : NetPlayerAbility
{
    private const float WallCheckInterval = 0.2f;
    private const float WallRayHeight = 2.5f;
    private const float WallRayLength = 5.5f;
    private const float CrashSeconds = 1;

    /// <summary>Below this share of the full speed, something is in the way.</summary>
    private const float SlowedShare = 0.8f;

    private static readonly Vector3 CrashOffset = new(0, 1.5f, 3);

    /// <summary>Seconds of gathering speed, in which it does no harm.</summary>
    public float ramChargeTime = 2;

    public float minSpeedWhileCharging = 2;
    public float maxSpeedWhileCharging = 10;
    public float speedWhileRamming = 30;
    public float damageToBuildings = 500;
    public float maxDamagePerSingleRun = 3000;
    public float damageToOthers = 200;
    public float pushToApply = 100;
    public Template? hitFX;
    public SceneObject? boostersFX;
    public LayerMask obstaclesLayerMask = LayerMask.Of(Layers.obstacles);
    public ParticleEmitter? dustFX;
    public ScriptableTag? buildingTag;

    private float alreadyChargingRamTime;
    /// <summary>
    /// Shared by the targets of one run: the default 3000 covers six buildings at 500, or fifteen
    /// others at 200.
    /// </summary>
    private float damageLeftToApply;
    /// <summary>
    /// Holds the repeated wall check while ramming and the wait for recovery after a crash, one at
    /// a time.
    /// </summary>
    private Routine? stateRoutine;
    private RamState _currentRamState;

    public enum RamState : byte
    {
        none,
        charging,
        ramming,
        hitObstacle,
    }

    public RamState CurrentRamState
    {
        get => _currentRamState;
        private set
        {
            // Setting the present state again does nothing, so it cannot refill the damage or
            // restart a timer.
            if (!Change(ref _currentRamState, value))
                return;

            Publish(RPC_SyncRamState, value);
            if (Owner.Exists())
                Enter(value, Owner);
        }
    }

    protected override void OnUsingStarted() => CurrentRamState = RamState.charging;

    protected override void OnUsingEnded() => CurrentRamState = RamState.none;

    protected override void OnUsing()
    {
        // After a crash the velocity is left alone, so the owner is not driven on into the wall.
        // Without a camera there is no aim, and the charging time stands still.
        if (CurrentRamState is not (RamState.charging or RamState.ramming) || OwnersCamera is not { } camera)
            return;

        float speed = speedWhileRamming;
        if (CurrentRamState == RamState.charging)
        {
            // With the defaults, 1 of 2 seconds gives a factor of 0.5 and a speed of 6.
            speed = Mix.Lerp(minSpeedWhileCharging, maxSpeedWhileCharging, alreadyChargingRamTime / ramChargeTime);
            // The speed was worked out above, so this frame still moves at charging speed and the
            // next one rams.
            if (alreadyChargingRamTime > ramChargeTime)
                CurrentRamState = RamState.ramming;
            alreadyChargingRamTime += Time.Delta;
        }

        var movable = Owner!.Movable;
        // The vertical speed is kept, so that the owner still falls off edges while it charges.
        movable.velocity = (camera.AimVector.Flat.Normalized * speed) with { Y = movable.velocity.Y };
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        FollowOwner();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only friends are spared: a target need not pass IsEnemy to be hit.
        if (
            !IsMine
            || CurrentRamState != RamState.ramming
            || Owner.OrNull() is not { IsDead: false, Damagable: var sender }
            || other.Get<NetDamagable>() is not { } target
            || target.IsFriend(sender)
        )
            return;

        var position = target.Transform.Position;
        // The last hit takes what is left: with 100 remaining, a building loses 100 and not 500.
        // After that, targets are still pushed but lose no health.
        float damage = MathF.Min(target.HasTag(buildingTag) ? damageToBuildings : damageToOthers, damageLeftToApply);
        if (damage > 0)
        {
            damageLeftToApply -= damage;
            target.TakeDamage(damage, sender);
        }

        other.Get<IPushable>()?.Push((position - Transform.Position).Normalized * pushToApply, sender.ViewID);
        Send(RpcTarget.All, RPC_ShowRamHitFX, position);
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        Publish(RPC_SyncRamState, CurrentRamState, player);
    }

    private void Enter(RamState state, NetItemBehaviourLoader character)
    {
        boostersFX?.SetActive(state != RamState.none);
        // Decided on entering the state only; leaving the ground later in the charge does not stop
        // the dust.
        dustFX?.Emitting = state == RamState.charging && character.Movable.IsGrounded;
        character.Animator?.SetBool(AnimatorHash.ram, state is RamState.charging or RamState.ramming);
        if (state == RamState.hitObstacle)
            character.Animator?.SetTrigger(AnimatorHash.ramHitObstacle);
        if (!IsMine)
            return;

        // Input stays ignored through the crash too, and after the run if the owner is on a
        // ladder.
        character.Movable.IgnoreInput = state != RamState.none || character.IsOnLadder;
        alreadyChargingRamTime = 0;
        damageLeftToApply = maxDamagePerSingleRun;

        // Switched on only now, the volume also touches whoever stands in it already.
        Require<Collider>().Enabled = state == RamState.ramming;
        // Whatever the last state left running must not act on the new one: a late wall check
        // could crash a run that is already over.
        stateRoutine?.Stop();
        if (state == RamState.ramming)
            stateRoutine = Every(WallCheckInterval, CheckForWall);
        else if (state == RamState.hitObstacle)
            Crash(character.Movable);
    }

    /// <summary>
    /// Takes both signs together: a speed below 24, which is 0.8 of the default 30, and something
    /// within 5.5 ahead at a height of 2.5. A wall that the owner only runs towards at full speed
    /// does not count yet.
    /// </summary>
    private void CheckForWall()
    {
        if (
            Owner.OrNull() is { IsDead: false } character
            && character.Movable.CharacterController.Velocity.Length() < SlowedShare * speedWhileRamming
            && Physics.Raycast(
                Transform.Position + Vector3.Up * WallRayHeight,
                Transform.Forward,
                WallRayLength,
                obstaclesLayerMask | LayerMask.Of(Layers.damagableObjects),
                out _
            )
        )
            CurrentRamState = RamState.hitObstacle;
    }

    private void Crash(NetMovable movable)
    {
        movable.velocity = Vector3.Zero;
        CameraController.Instance?.AddShake(1);
        Send(RpcTarget.All, RPC_ShowRamHitFX, Transform.TransformPoint(CrashOffset));
        // Kept in stateRoutine, so that ending the use during the crash also cancels the recovery.
        stateRoutine = After(CrashSeconds, Recover);
    }

    private void Recover()
    {
        // Leaves the crash without ending the use, which may still be going on; Use is called only
        // in that case.
        CurrentRamState = RamState.none;
        if (IsUsing)
            Use();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncRamState(RamState byteNewRamState) => CurrentRamState = byteNewRamState;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ShowRamHitFX(Vector3 hitPosition) => SpawnEffect(hitFX, hitPosition);
}
