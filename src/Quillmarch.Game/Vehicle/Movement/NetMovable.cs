namespace Quillmarch.Game.Vehicle;

/// <summary>
/// Moves a character. Its authority turns the desired directions into motion and streams the result; every other client
/// predicts from that stream and glides after it.
/// </summary>
public sealed class NetMovable : NetBehaviour, IPushable, IOnSpawn, IStreamed
{
    private const float AirControl = 0.3f;
    private const float ShortestDirection = 0.05f;

    /// <summary>A push decays as if in steps of this many seconds, whatever the frame rate.</summary>
    private const float PushStep = 1 / 60f;

    /// <summary>The vertical speed that keeps a standing character pressed to slopes.</summary>
    private const float GroundedSpeed = -10;

    /// <summary>How far above and below the feet the ground is looked for.</summary>
    private const float GroundReach = 0.5f;

    /// <summary>On the authority, after a hard landing: the vertical speed, which is negative.</summary>
    public static readonly Signal<NetMovable, float> OnLandingEvent = new();

    /// <summary>On the authority: the force as it was sent, and the sender's view id.</summary>
    public static readonly Signal<NetMovable, Vector3, int> OnBeforePushRecievedEvent = new();

    /// <summary>On the authority: the force that was added, and the sender's view id.</summary>
    public static readonly Signal<NetMovable, Vector3, int> OnPushRecievedEvent = new();

    public FloatReference defaultGravity = new(-30);
    public bool applyGravity = true;
    public bool updateRotation = true;
    public ModificableFloat maxMoveSpeed = new();

    /// <summary>A landing from a faster fall than this is a hard one.</summary>
    public float verticalSpeedForLandingEvent = -15;
    public Template? landingFXPrefab;

    /// <summary>The share of its velocity that the character loses in a second.</summary>
    public ModificableFloat Drag = new(1);
    public float acceleration = 20;

    /// <summary>The braking on the ground when there is no input.</summary>
    public float stoppingForce = 200;
    public bool lerpRotation = true;
    public float rotationLerpSpeed = 10;
    public float rotationLerpSpeedWhileStrafing = 10;

    /// <summary>Without pushes and platforms. On other clients, the streamed velocity, smoothed.</summary>
    public Vector3 velocity;

    /// <summary>Whether the character pitches with the ground.</summary>
    public bool updateGroundNormal;
    public float groundNormalLerpSpeed = 10;
    public LayerMask groundLayerMask;
    public float pushDecaySpeed = 10;

    /// <summary>Scales every push, including the character's own.</summary>
    public float constantPushMultiplier = 1;
    public bool canStrafe;

    /// <summary>Whether the character faces where it looks, rather than where it goes.</summary>
    public bool isStrafing;
    public bool alwaysStrafing;
    public float maxSlopeAngle = 45;
    public float slidingSpeed = 5;

    private readonly MovementFollower follower = new();
    private IMoveInput? moveInput;
    private ILookDirectionInput? lookDirectionInput;
    private NetSubmergable? _submergable;
    private MovablePlatform? movablePlatform;
    private Action<short, short, short, int>? receivePush;
    private Vector3 groundNormal = Vector3.Up;
    private Vector3 hitNormal = Vector3.Up;
    private float lastfallSpeed;

    public int SpawnOrder => 1;
    public SceneObject? SceneObject => this.OrNull()?.Object;
    public CharacterController CharacterController { get; private set; } = null!;
    public float CurrentGravity { get; set; } = -30;
    public bool IsGrounded { get; set; } = true;
    public Vector3 PushVelocity { get; set; }

    /// <summary>Scales the pushes that come from other objects.</summary>
    public ModificableFloat ReceivedPushMultiplier { get; } = new(1);

    public bool AllMovementDisabled { get; set; }

    /// <summary>While set, input neither accelerates nor brakes the character.</summary>
    public bool IgnoreInput { get; set; }

    public Vector3 DesiredMoveDirection { get; set; }
    public Vector3 DesiredForwardDirection { get; set; } = Vector3.Forward;
    public bool IsInWater => _submergable is { IsInWater: true };
    public bool IsTouchingWall => (CharacterController.Contacts & ContactSides.Sides) != 0;

    private Vector3 StreamedVelocity
    {
        get
        {
            // A controller that is not being moved still remembers its last move.
            if (AllMovementDisabled)
                return Vector3.Zero;
            if (!movablePlatform.Exists())
                return CharacterController.Velocity;
            return IsGrounded ? velocity.Flat : velocity;
        }
    }

    /// <summary>A velocity as a share of the top speed; 0 while the character cannot move at all.</summary>
    public float ShareOfMaxSpeed(float speed) => maxMoveSpeed.Value is var max and not 0 ? speed / max : 0;

    public void Push(Vector3 pushForce, int senderViewID)
    {
        var (x, y, z) = NetPackHelper.Pack(pushForce.ClampLength(NetPackHelper.Limit));
        Send(View.Authority, receivePush ??= RPC_RecievePush, x, y, z, senderViewID);
    }

    /// <summary>On the authority: a push from the level, which first ends any fall so that every throw is alike.</summary>
    public void Launch(Vector3 pushForce)
    {
        velocity.Y = MathF.Max(velocity.Y, 0);
        Push(pushForce, NoView);
    }

    public void Teleport(Vector3 newPosition, Quaternion newRotation) =>
        Send(View.Authority, RPC_Teleport, newPosition, newRotation);

    /// <summary>Makes the other clients jump to the character's pose instead of gliding there.</summary>
    public void SyncTransform()
    {
        if (IsMine)
            Send(RpcTarget.Others, RPC_SyncTransform, Transform.Position, Transform.Rotation);
    }

    /// <summary>Hands input, gravity and turning over to a script that sets the velocity itself, or takes them back.</summary>
    public void TakeOver(bool isTakenOver)
    {
        IgnoreInput = isTakenOver;
        applyGravity = updateRotation = !isTakenOver;
    }

    /// <summary>One frame of a ride or a flight: closes in on a velocity.</summary>
    public void SteerTowards(Vector3 wantedVelocity, float rate) =>
        velocity = Mix.Lerp(velocity, wantedVelocity, Time.Delta * rate);

    /// <summary>Likewise, turns the nose along the velocity; on the ground it stays level.</summary>
    public void TurnAlongVelocity(float rate)
    {
        var heading = IsGrounded ? velocity.Flat : velocity;
        if (heading.Length() >= ShortestDirection)
            Transform.Rotation = Mix.Slerp(Transform.Rotation, Quaternion.LookRotation(heading), Time.Delta * rate);
    }

    public Vector3 GetPushVelocity() => PushVelocity;

    public void SetAcceleration(float newAcceleration)
    {
        if (IsMine)
            acceleration = newAcceleration;
    }

    public void SetStoppingForce(float newStoppingForce)
    {
        if (IsMine)
            stoppingForce = newStoppingForce;
    }

    public void SetMaxMoveSpeed(float newMaxMoveSpeed) => maxMoveSpeed.SetOriginalValue(new(newMaxMoveSpeed));

    public void OnSpawn()
    {
        velocity = PushVelocity = follower.lastNetworkedVelocity = Vector3.Zero;
        isStrafing = AllMovementDisabled = IgnoreInput = false;
        applyGravity = updateRotation = true;
        groundNormal = hitNormal = Vector3.Up;
        movablePlatform = null;
        lastfallSpeed = 0;
        CurrentGravity = defaultGravity;
        maxMoveSpeed.ClearModifiers();
        ReceivedPushMultiplier.ClearModifiers();
        Drag.ClearModifiers();
        SyncTransform();
    }

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            MovementFollower.Write(stream, Transform, StreamedVelocity);
            stream.Write(IsGrounded);
            stream.Write(isStrafing);
        }
        else
        {
            follower.Read(stream);
            IsGrounded = stream.Read<bool>();
            isStrafing = stream.Read<bool>();
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        CharacterController = Require<CharacterController>();
        moveInput = Get<IMoveInput>();
        lookDirectionInput = Get<ILookDirectionInput>();
        _submergable = Get<NetSubmergable>();
        follower.StartFrom(Transform);
    }

    protected override void OnOwnershipChanged() => follower.StartFrom(Transform);

    protected override void OnUpdate()
    {
        if (!IsMine)
        {
            follower.Follow(this);
            return;
        }

        DesiredMoveDirection = moveInput?.MoveDirection ?? DesiredMoveDirection;
        DesiredForwardDirection = lookDirectionInput?.LookDirection ?? DesiredForwardDirection;
        UpdateMovement();
        isStrafing = alwaysStrafing || (isStrafing && canStrafe);
        if (updateRotation)
            Turn();
        FindGround();
    }

    protected override void OnControllerHit(in ControllerHit hit)
    {
        if (CharacterController.Contacts == ContactSides.Below && groundLayerMask.IsInLayerMask(hit.Collider.Object))
            hitNormal = hit.Normal;
    }

    private void UpdateMovement()
    {
        if (AllMovementDisabled)
        {
            velocity = PushVelocity = Vector3.Zero;
            return;
        }

        float dt = Time.Delta;
        velocity = Steered(velocity.Flat, dt) with { Y = Fallen(velocity.Y, dt) };
        var pushed = SpendPush(dt);
        if (IsGrounded && Vector3.Angle(Vector3.Up, hitNormal) > maxSlopeAngle)
            velocity += hitNormal.Flat * ((1 - hitNormal.Y) * slidingSpeed * dt);
        velocity *= Mix.Clamp01(1 - Drag.Value * dt);

        if (CharacterController.Enabled)
            CharacterController.Move((velocity + (movablePlatform.OrNull()?.Velocity ?? default)) * dt + pushed);
    }

    /// <summary>Lets the push decay, and returns how far it has carried the character meanwhile.</summary>
    private Vector3 SpendPush(float dt)
    {
        float lostPerStep = Mix.Clamp01(pushDecaySpeed * PushStep);
        if (lostPerStep == 0)
            return PushVelocity * dt;

        var spent = PushVelocity * (1 - MathF.Pow(1 - lostPerStep, dt / PushStep));
        PushVelocity -= spent;
        return spent * (PushStep * (1 - lostPerStep) / lostPerStep);
    }

    private Vector3 Steered(Vector3 horizontal, float dt)
    {
        if (IgnoreInput)
            return horizontal;
        if (DesiredMoveDirection.Length() < ShortestDirection)
            return IsGrounded ? Mix.MoveTowards(horizontal, Vector3.Zero, stoppingForce * dt) : horizontal;

        horizontal += DesiredMoveDirection * (acceleration * (IsGrounded ? 1 : AirControl) * dt);
        return horizontal.ClampLength(MathF.Max(maxMoveSpeed.Value, 0));
    }

    private float Fallen(float vertical, float dt)
    {
        if (IsInWater || !applyGravity)
            return vertical;
        return vertical < 0 && IsGrounded ? GroundedSpeed : vertical + CurrentGravity * dt;
    }

    private void Turn()
    {
        var heading = (isStrafing ? DesiredForwardDirection : velocity).Flat;
        if (heading.Length() < ShortestDirection)
            return;

        var target = Quaternion.LookRotation(updateGroundNormal ? heading.ProjectOnPlane(groundNormal) : heading);
        float rate = isStrafing ? rotationLerpSpeedWhileStrafing : rotationLerpSpeed;
        Transform.Rotation = lerpRotation ? Mix.Slerp(Transform.Rotation, target, rate * Time.Delta) : target;
    }

    private void FindGround()
    {
        bool wasGrounded = IsGrounded;
        var knees = Transform.Position + Vector3.Up * GroundReach;
        bool isHit = Physics.Raycast(
            knees,
            Vector3.Down,
            2 * GroundReach,
            groundLayerMask,
            out var hit,
            triggers: false
        );
        IsGrounded = isHit || CharacterController.IsGrounded;

        if (!IsGrounded && CharacterController.Velocity.Y < 0 && velocity.Y < 0)
            lastfallSpeed = CharacterController.Velocity.Y;

        if (isHit)
            movablePlatform = hit.Collider.GetInParent<MovablePlatform>();
        else if (wasGrounded && !IsGrounded)
            movablePlatform = null;

        if (updateGroundNormal)
        {
            groundNormal = Mix.Slerp(groundNormal, isHit ? hit.Normal : Vector3.Up, Time.Delta * groundNormalLerpSpeed);
            if (groundNormal.Y < 0)
                groundNormal = Vector3.Up;
        }

        if (IsGrounded && !wasGrounded)
            Land();
    }

    private void Land()
    {
        float fallSpeed = lastfallSpeed;
        lastfallSpeed = 0;
        if (IsInWater || fallSpeed >= verticalSpeedForLandingEvent)
            return;

        OnLandingEvent.Raise(this, fallSpeed);
        Send(RpcTarget.All, RPC_OnLanding, Transform.Position);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_RecievePush(short forceX, short forceY, short forceZ, int senderViewID)
    {
        if (!IsMine)
            return;

        var force = NetPackHelper.UnpackVector3(forceX, forceY, forceZ);
        OnBeforePushRecievedEvent.Raise(this, force, senderViewID);
        if (senderViewID != NoView && senderViewID != ViewID)
            force *= ReceivedPushMultiplier.Value;
        force *= constantPushMultiplier;
        PushVelocity += force;
        OnPushRecievedEvent.Raise(this, force, senderViewID);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_Teleport(Vector3 newPosition, Quaternion newRotation)
    {
        if (!IsMine)
            return;

        Transform.SetPose(newPosition, newRotation);
        SyncTransform();
    }

    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncTransform(Vector3 position, Quaternion rotation)
    {
        Transform.SetPose(position, rotation);
        follower.StartFrom(Transform);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_OnLanding(Vector3 landingPosition)
    {
        if (landingFXPrefab is not null)
            Pool.Spawn(landingFXPrefab, landingPosition);
    }
}
