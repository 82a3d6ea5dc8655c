/*
 * Runs each launch as a small state machine. A use enters Aiming, OnUpdate turns the pilot until
 * the aiming time is over, and Shooting then steers the flight until an impact or the time limit.
 * State changes go through the CannonState setter, which applies their effects in Enter and
 * publishes them. The remote call feeds the same setter, so other clients show the cannon and
 * effects, while Enter touches the movement on the authority alone.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Fires the pilot along the camera's aim. Whatever it meets on the way blows up, and the pilot with it.</summary>
public sealed class NetPilotCannonAbility : NetPlayerAbility
{
    private const int CannonballMove = 3;
    private const int NoMove = -1;
    private const float ImpactRayHeight = 0.5f;
    private const float ImpactRayLength = 2;

    /// <summary>With an animator that answers "shoot".</summary>
    public SceneObject cannonMeshReference = null!;

    public Template? shotFX;
    public Transform shotSlot = null!;
    public float maxAimingTime = 1;
    public float maxFlyingTime = 5;
    public float maxMoveSpeedWhileFlying = 20;
    public float velocityLerpSpeed = 1;
    public float rotationLerpSpeed = 3;
    public LayerMask obstaclesLayerMask = LayerMask.Of(Layers.obstacles, Layers.player, Layers.damagableObjects);
    public Template? explosionOnHit;
    public SceneObject pilotFlyFXReference = null!;

    /// <summary>
    /// Scales received pushes by 0 for the length of a use, so a blast or shove does not bend the
    /// flight.
    /// </summary>
    private readonly ModificableFloatModifier _pushModifier = new(0);
    private readonly List<RayHit> hits = [];
    private float currentStateStartTime;
    private CannonStateType _cannonState;

    public enum CannonStateType : short
    {
        /// <summary>
        /// The default value, and the state after an impact. Finished is reached only by a flight
        /// that runs out of time.
        /// </summary>
        Waiting,
        Aiming,
        Shooting,
        Finished,
    }

    public CannonStateType CannonState
    {
        get => _cannonState;
        private set
        {
            // Setting the current state again stops here, so it neither restarts the state's clock
            // nor replays the shot's triggers and effect.
            if (!Change(ref _cannonState, value))
                return;

            if (Owner.Exists())
                Enter(value, Owner);
            Publish(RPC_SyncCannonState, value);
        }
    }

    private float TimeInState => Time.Now - currentStateStartTime;

    /// <summary>
    /// The parachute and the surf are evacuations too and drive the same Movable, so a launch has
    /// to wait until they end.
    /// </summary>
    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck() && !NetPilotEvacuationAbility.IsEvacuating(Owner!);

    protected override void OnUsingStarted()
    {
        Owner!.LetGo();
        CannonState = CannonStateType.Aiming;
        WhileUsing.Multiply(Owner.Movable.ReceivedPushMultiplier, _pushModifier);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!Owner.Exists())
            return;

        if (CannonState == CannonStateType.Aiming)
        {
            Aim(Owner.Transform);
        }
        else if (CannonState == CannonStateType.Shooting)
        {
            // Repeated throughout the flight, so an objective picked up on the way is taken as
            // well.
            NetCarriedObjective.TakeFrom(Owner.NetPlayer);
            pilotFlyFXReference.Transform.Position = Owner.Transform.Position;
            if (OwnersCamera is { } camera)
                Fly(Owner, camera.AimVector);
        }
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        // Sent to the newcomer alone, who missed the earlier changes and would otherwise see a
        // pilot in flight as Waiting.
        Publish(RPC_SyncCannonState, CannonState, player);
    }

    private void Enter(CannonStateType state, NetItemBehaviourLoader pilot)
    {
        bool isUnderWay = state is CannonStateType.Aiming or CannonStateType.Shooting;
        currentStateStartTime = Time.Now;
        FollowOwner();
        pilotFlyFXReference.Transform.Position = pilot.Transform.Position;
        cannonMeshReference.SetActive(isUnderWay);
        pilotFlyFXReference.SetActive(state == CannonStateType.Shooting);
        pilot.Animator?.SetInteger(AnimatorHash.specialMoveID, isUnderWay ? CannonballMove : NoMove);
        if (state == CannonStateType.Shooting)
        {
            cannonMeshReference.Get<Animator>()?.SetTrigger(AnimatorHash.shoot);
            pilot.Animator?.SetTrigger(AnimatorHash.shoot);
            SpawnEffect(shotFX, shotSlot.Position);
        }

        if (!IsMine)
            return;

        // Leaving the cannon while on a ladder keeps the movement taken over, instead of handing
        // it back in the middle of a climb.
        pilot.Movable.TakeOver(isUnderWay || pilot.IsOnLadder);
        // Aiming stops the pilot dead. Shooting gives full speed at once, so the first impact ray
        // already has a direction to follow.
        if (state == CannonStateType.Aiming)
            pilot.Movable.velocity = Vector3.Zero;
        else if (state == CannonStateType.Shooting && OwnersCamera is { } camera)
            pilot.Movable.velocity = camera.AimVector * maxMoveSpeedWhileFlying;
    }

    private void Aim(Transform pilot)
    {
        // Only the level part of the look is used, which keeps the pilot upright while the camera
        // tilts.
        if (OwnersCamera is { } camera)
            pilot.Forward = camera.Transform.Forward.Flat;
        FollowOwner();
        // The authority alone times the aim. Other clients stay in Aiming until the new state
        // reaches them.
        if (IsMine && TimeInState > maxAimingTime)
            CannonState = CannonStateType.Shooting;
    }

    private void Fly(NetItemBehaviourLoader pilot, Vector3 aim)
    {
        // Checked before steering, so the ray follows the velocity the pilot has now and not the
        // one it is about to get.
        if (FindImpact(pilot) is { } point)
        {
            // The death comes last, since it takes this ability out of the room.
            Send(RpcTarget.All, RPC_OnPilotCannonHit, point);
            CannonState = CannonStateType.Waiting;
            pilot.Damagable.InstaKill();
            return;
        }

        pilot.Movable.SteerTowards(aim * maxMoveSpeedWhileFlying, velocityLerpSpeed);
        pilot.Movable.TurnAlongVelocity(rotationLerpSpeed);
        // At the default 20 units a second for 5 seconds, a flight that meets nothing covers about
        // 100 units.
        if (TimeInState > maxFlyingTime)
            CannonState = CannonStateType.Finished;
    }

    private Vector3? FindImpact(NetItemBehaviourLoader pilot)
    {
        var origin = pilot.Transform.Position + Vector3.Up * ImpactRayHeight;
        // At 20 units a second the ray looks 0.1 seconds ahead. A higher flying speed shortens
        // that warning unless the ray grows with it.
        Physics.RaycastAll(origin, pilot.Movable.velocity.Normalized, ImpactRayLength, obstaclesLayerMask, hits);
        foreach (var hit in hits)
        {
            // A steep climb points the ray at the pilot's own head.
            if (!hit.Collider.Transform.IsChildOf(pilot.Transform))
                return hit.Point;
        }

        return null;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncCannonState(CannonStateType state) => CannonState = state;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_OnPilotCannonHit(Vector3 hitPosition)
    {
        if (Owner.Exists())
            Explosion.Spawn(explosionOnHit, hitPosition, Owner.Damagable.AllyGroup, Owner.ViewID, IsMine);
    }
}
