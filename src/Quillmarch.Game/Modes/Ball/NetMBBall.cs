/*
 * Simulates the ball on each client every frame: the owner probes for ground itself, while the
 * others take that flag, the position and the velocity from the stream and correct their own
 * result toward them. Kicks and pushes go as remote calls to the view's authority, which alone
 * changes the shared velocity and notes the hitter; a kicking client that is not the owner also
 * applies its kick locally. A goal reaches every client through RPC_OnGoal, after which the owner
 * puts the ball at rest, deactivates it and asks for a delayed respawn. OnSpawn then clears the
 * state left from the previous life.
 */
namespace Quillmarch.Game.Modes;

/// <summary>
/// The ball, moved by the master with a gravity and a bounce of its own. The others run the same movement and blend it
/// toward the stream, only loosely just after a kick of their own, so that the kick shows at once.
/// </summary>
public sealed class NetMBBall : NetDamagable, IPushable, IStreamed
{
    public enum FxType
    {
        fxOnGoal,
        fxOnSpawn,
        fxOnKick,
        fxOnFloorHit,
    }

    /// <summary>
    /// A landing at this speed or slower ends the bouncing, and the ball stays down.
    /// </summary>
    private const float SlowestBounce = 5;
    private const float Bounciness = 0.8f;
    private const float GroundDamping = 3;
    private const double IdleSeconds = 30;
    /// <summary>
    /// Stands for no hit in this life: RespawnIfIdle ignores it, and a hit with a real send time is
    /// later than it.
    /// </summary>
    private const double Never = -1;

    public float gravity = -10;
    public float maxMoveSpeed = 30;

    /// <summary>The share of its speed that it loses in a second in the air; three times that on the ground.</summary>
    public float pushDecaySpeed = 10;
    public LayerMask groundLayerMask;

    /// <summary>Pushes a character out of the ball's reach, from where it can kick again.</summary>
    public float playerPushBackForce = 150;

    /// <summary>The share of the kicker's vertical speed that the ball takes.</summary>
    public float verticalPushMultiplier = 5;
    public float projectilesPushMultiplier = 0.3f;
    public float maxPushFromProjectile = 50;
    public float minKickSpeed = 10;
    public float maxKickSpeed = 10;

    /// <summary>At 1 it slides along a wall; at 2 it rebounds without loss.</summary>
    public float pushFromObstaclesForce = 20;
    public Transform? ballMesh;

    /// <summary>Degrees for each unit rolled.</summary>
    public float ballRotationSpeed = 5;
    public float positionLerpSpeed = 10;
    public float velocityLerpSpeed = 10;

    /// <summary>Seconds after a kick of its own in which a client comes back to following the stream closely.</summary>
    public float blendFromLocalMovementOnKickTime = 3;
    public Template? fxOnGoalPrefab;
    public Template? fxOnSpawnPrefab;
    public Template? fxOnKickPrefab;
    public Template? fxOnHitTheFloor;

    /// <summary>Shown on the ground under a ball in the air, with a line up to it.</summary>
    public Transform? groundMarkObject;
    public Line? groundRayRenderer;
    public Vector3 groundMarkOffset = new(0, 0.3f, 0);

    [NotAuthored]
    public Vector3 velocity;

    private CharacterController capsule = null!;
    private NetSpawnable spawnable = null!;
    private bool isGrounded;
    private Vector3 lastNetworkedPosition;
    private Vector3 lastNetworkedVelocity;
    private double lastNetworkedUpdateTime;
    private double lastKickFromLocalPlayerTime;
    private double lastHitTime = Never;

    public static NetMBBall? Instance
    {
        get => field.OrNull();
        private set;
    }

    public SceneObject? SceneObject => this.OrNull()?.Object;
    public Vector3 restPosition { get; private set; }

    /// <summary>Who kicked or pushed it last.</summary>
    public int lastHitByViewID
    {
        get;
        private set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncLastHitByViewID, value);
        }
    } = NoView;

    public void Push(Vector3 pushForce, int senderViewID)
    {
        // Limiting the length keeps the direction, and with it each component stays within the
        // limit before being packed into a short.
        var (x, y, z) = NetPackHelper.Pack(pushForce.ClampLength(NetPackHelper.Limit));
        Send(View.Authority, RPC_RecievePush, x, y, z, senderViewID);
    }

    /// <summary>Something has come within reach: a character of this client's kicks.</summary>
    public void OnTouched(Collider other)
    {
        // The trigger fires on each client that has the ball, so each answers only for characters
        // it owns; otherwise one kick would be sent several times.
        if (OwnCharacterOf(other) is not { } kicker)
            return;

        var (position, kickVelocity) = (kicker.Transform.Position, kicker.CharacterController.Velocity);
        Send(View.Authority, RPC_Kick, position, kickVelocity, kicker.ViewID);
        ShowEverywhere(FxType.fxOnKick, position);
        // The owner gets this kick through RPC_Kick, and applying it here too would double it.
        if (IsMine)
            return;

        ApplyKick(position, kickVelocity);
        // Loosens BlendTowardStream, since updates sent before the owner got the kick would
        // otherwise pull the ball back.
        lastKickFromLocalPlayerTime = Network.NetworkTime;
    }

    /// <summary>Something stays within reach: a character of this client's is pushed away.</summary>
    public void OnLeanedOn(Collider other)
    {
        if (OwnCharacterOf(other) is not { } character)
            return;

        // The faster of the two sets the factor: 5 or less gives 1, 10 gives 2, and 15 or more
        // gives 3.
        float haste = Math.Clamp(MathF.Max(velocity.Length(), character.velocity.Length()) / 5, 1, 3);
        var away = (character.Transform.Position - Transform.Position).Normalized.Flat;
        // Scaled by the step because it repeats for as long as the contact lasts. NoView credits
        // the push to nobody.
        character.Push(away * playerPushBackForce * Time.Delta * haste, NoView);
    }

    public override void OnSpawn()
    {
        base.OnSpawn();
        PutAtRest();
        // Without this, a hit from the previous life could count as idle time and respawn the ball
        // again.
        lastHitTime = Never;
        TargetPointer.SetTarget(Transform);
        if (IsMine)
            ShowEverywhere(FxType.fxOnSpawn, restPosition);
    }

    /// <summary>
    /// Both branches must keep the same order: position, velocity, grounded flag. The velocity sent
    /// is the controller's, so it reflects movement that a wall has stopped.
    /// </summary>
    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            NetPackHelper.SendVector3(stream, Transform.Position);
            NetPackHelper.SendVector3(stream, capsule.Velocity);
            stream.Write(isGrounded);
        }
        else
        {
            lastNetworkedPosition = NetPackHelper.RecieveVector3(stream);
            lastNetworkedVelocity = NetPackHelper.RecieveVector3(stream);
            (isGrounded, lastNetworkedUpdateTime) = (stream.Read<bool>(), stream.SentTime);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;
        capsule = Require<CharacterController>();
        spawnable = Require<NetSpawnable>();
        // The place where the ball wakes becomes its rest position for every later respawn.
        lastNetworkedPosition = restPosition = Transform.Position;
        WhileAlive(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);
    }

    protected override void OnEnable() => WhileEnabled(NetMBGates.OnGoalEvent, _ => Send(RpcTarget.All, RPC_OnGoal));

    protected override void OnStart()
    {
        base.OnStart();
        TargetPointer.SetTarget(Transform);
        TargetPointer.pointerColor = Color.White;
    }

    protected override void OnUpdate()
    {
        if (IsMine)
        {
            isGrounded = FindGround(1.5f, out _) || capsule.IsGrounded;
            UpdateMovement();
            RespawnIfIdle();
        }
        else
        {
            UpdateMovement();
            BlendTowardStream();
        }

        // On the owner, a ball held by a wall does not spin, because the controller's velocity
        // counts and not the wished one.
        RollMesh(IsMine ? capsule.Velocity.Flat : velocity.Flat);
        MarkGround();
    }

    /// <summary>
    /// Only the part of the velocity along the normal changes. With a factor of 20, a head-on hit
    /// at 10 gives 190 away from the wall, which the next UpdateMovement cuts to maxMoveSpeed.
    /// </summary>
    protected override void OnControllerHit(in ControllerHit hit)
    {
        // One wall may be reported twice, and must not turn the ball back into itself.
        if (IsMine && Vector3.Dot(velocity, hit.Normal) < 0)
            velocity -= pushFromObstaclesForce * velocity.ProjectOn(hit.Normal);
    }

    /// <summary>
    /// The setter publishes only changes, so a newcomer would not learn the current value until the
    /// next hitter.
    /// </summary>
    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        Publish(RPC_SyncLastHitByViewID, lastHitByViewID, player);
    }

    /// <summary>
    /// Only the owner notes hits, so a time kept from an earlier ownership could be long out of
    /// date and trigger a respawn at once.
    /// </summary>
    protected override void OnOwnershipChanged() => lastHitTime = Never;

    private static NetMovable? OwnCharacterOf(Collider collider) =>
        !collider.IsTrigger && collider.Get<NetMovable>() is { IsMine: true } character ? character : null;

    /// <summary>
    /// The ray starts 1 above the ball's position, so a distance of 1.5 reaches 0.5 below it.
    /// </summary>
    private bool FindGround(float distance, out RayHit hit) =>
        Physics.Raycast(
            Transform.Position + Vector3.Up,
            Vector3.Down,
            distance,
            groundLayerMask,
            out hit,
            triggers: false
        );

    private void UpdateMovement()
    {
        // A rising ball takes this branch even while the ground probe still reaches it; otherwise
        // a fresh bounce or an upward kick would be cancelled.
        if (!isGrounded || velocity.Y >= 0)
        {
            velocity.Y += gravity * Time.Delta;
        }
        else if (velocity.Y < -SlowestBounce)
        {
            // A landing at 10 rises again at 8.
            velocity.Y *= -Bounciness;
            if (IsMine)
                ShowEverywhere(FxType.fxOnFloorHit, Transform.Position);
        }
        else
        {
            // A slight downward speed keeps the controller pressed to the ground.
            velocity.Y = -1;
        }

        // In a step of 0.02 s the default takes 0.2 of the speed in the air and 0.6 on the ground,
        // so 10 becomes 8 or 4. The vertical speed is damped as well.
        float damping = (isGrounded ? GroundDamping : 1) * pushDecaySpeed;
        velocity = Mix.Lerp(velocity.ClampLength(maxMoveSpeed), Vector3.Zero, damping * Time.Delta);
        capsule.Move(velocity * Time.Delta);
    }

    private void BlendTowardStream()
    {
        double now = Network.NetworkTime;
        // Halfway through the 3 seconds trust is 0.5, which gives a rate of 1 + 0.5 * 9 = 5.5 per
        // second instead of 10.
        float trust = Mix.Clamp01((float)(now - lastKickFromLocalPlayerTime) / blendFromLocalMovementOnKickTime);
        // Carries the last update forward by its age: at 8 units a second and 0.1 s old, 0.8
        // ahead. Height is taken as sent, because gravity and bounces do not follow a straight
        // line.
        var target = lastNetworkedPosition + lastNetworkedVelocity.Flat * (float)(now - lastNetworkedUpdateTime);
        Transform.Position = Mix.Lerp(Transform.Position, target, Mix.Lerp(1, positionLerpSpeed, trust) * Time.Delta);
        velocity = Mix.Lerp(velocity, lastNetworkedVelocity, Mix.Lerp(1, velocityLerpSpeed, trust) * Time.Delta);
    }

    private void RollMesh(Vector3 travel)
    {
        // Without a direction of travel the cross product below would give no axis.
        if (!ballMesh.Exists() || travel.Normalized == Vector3.Zero)
            return;

        float degrees = travel.Length() * ballRotationSpeed * Time.Delta;
        var turn = Quaternion.AngleAxis(degrees, Vector3.Cross(Vector3.Up, travel.Normalized));
        // Multiplying from the left turns the mesh about a world axis, whatever its present
        // rotation; normalising keeps rounding errors from building up.
        ballMesh.Rotation = Quaternion.Normalize(turn * ballMesh.Rotation);
    }

    private void MarkGround()
    {
        if (!groundMarkObject.Exists() || !groundRayRenderer.Exists())
            return;

        groundMarkObject.Object.SetActive(!isGrounded);
        groundRayRenderer.Object.SetActive(!isGrounded);
        // With no ground in reach, the mark and line keep their last points.
        if (isGrounded || !FindGround(150, out var ground))
            return;

        groundRayRenderer.Points[0] = groundMarkObject.Position = ground.Point + groundMarkOffset;
        groundRayRenderer.Points[1] = Transform.Position;
    }

    private void RespawnIfIdle()
    {
        if (lastHitTime <= 0 || Network.NetworkTime - lastHitTime <= IdleSeconds)
            return;

        // Restarts the clock, so that the delayed respawn is not requested again on every frame
        // until it happens.
        lastHitTime = Network.NetworkTime;
        spawnable.Respawn(respawnDelay: true);
    }

    private void PutAtRest()
    {
        // The stream's values are reset too, or BlendTowardStream would draw the ball back to
        // where it was.
        Transform.Position = lastNetworkedPosition = restPosition;
        velocity = lastNetworkedVelocity = Vector3.Zero;
        lastNetworkedUpdateTime = Network.NetworkTime;
        isGrounded = false;
    }

    private void ApplyKick(Vector3 kickPosition, Vector3 kickVelocity)
    {
        // The minimum must not exceed the maximum, or Math.Clamp throws. With both at 10, every
        // kick has the same strength, however fast the kicker runs.
        float speed = Math.Clamp(kickVelocity.Length(), minKickSpeed, maxKickSpeed);
        velocity += (Transform.Position - kickPosition).Normalized.Flat * speed;
        // A kicker rising at 3 adds 15; one falling at 4 would add -20, which is cut to -10.
        velocity.Y += Math.Clamp(kickVelocity.Y * verticalPushMultiplier, -10, 2000);
    }

    private void NoteHit(int senderViewID)
    {
        // Needs a remote call in progress. Comparing send times keeps a late, older call from
        // replacing a newer hitter.
        if (CurrentCall.SentTime > lastHitTime)
            (lastHitTime, lastHitByViewID) = (CurrentCall.SentTime, senderViewID);
    }

    private void ShowEverywhere(FxType type, Vector3 position) => Send(RpcTarget.All, RPC_SpawnFX, (int)type, position);

    private void OnMatchStateChanged(NetMatchManager.MatchState state)
    {
        if (state == NetMatchManager.MatchState.Playing)
            spawnable.Respawn(respawnDelay: false);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_Kick(Vector3 kickPosition, Vector3 kickVelocity, int senderViewID)
    {
        // The caller must control the character it names, so a kick cannot be credited to another
        // client's character.
        if (!IsMine || Network.FindView(senderViewID) is not { } kicker || !CurrentCall.IsFromAuthorityOf(kicker))
            return;

        ApplyKick(kickPosition, kickVelocity);
        NoteHit(senderViewID);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_RecievePush(short forceX, short forceY, short forceZ, int senderViewID)
    {
        if (!IsMine)
            return;

        // A force of 100 becomes 30, while one of 200 would become 60 and is cut to 50.
        var force = NetPackHelper.UnpackVector3(forceX, forceY, forceZ) * projectilesPushMultiplier;
        velocity += force.ClampLength(maxPushFromProjectile);
        NoteHit(senderViewID);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_SpawnFX(int fxTypeInt, Vector3 position)
    {
        var prefab = (FxType)fxTypeInt switch
        {
            FxType.fxOnGoal => fxOnGoalPrefab,
            FxType.fxOnSpawn => fxOnSpawnPrefab,
            FxType.fxOnKick => fxOnKickPrefab,
            FxType.fxOnFloorHit => fxOnHitTheFloor,
            _ => null,
        };
        // This effect is attached to the ball and ignores the position; the others stay where they
        // were shown.
        if (fxTypeInt == (int)FxType.fxOnSpawn)
            ObjectSpawner.SpawnAtTransform(prefab, Transform, parent: true);
        else if (prefab is not null)
            Pool.Spawn(prefab, position);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncLastHitByViewID(int viewID) => lastHitByViewID = viewID;

    [RemoteCall(From = Sender.Master)]
    private void RPC_OnGoal()
    {
        // Called directly because every client already runs this, and before PutAtRest, so that
        // the owner shows it at the goal.
        RPC_SpawnFX((int)FxType.fxOnGoal, Transform.Position);
        if (!IsMine)
            return;

        // Out of play until the kick-off, which would undo any kick made before it.
        PutAtRest();
        Get<NetActivator>()?.ActivateGameObject(false);
        spawnable.Respawn(respawnDelay: true);
    }
}
