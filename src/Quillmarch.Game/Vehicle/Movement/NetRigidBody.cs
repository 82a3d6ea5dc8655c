/*
 * Keeps a physics object in step between clients. The authority simulates the body and streams
 * position, velocity and rotation; the copies are kinematic, and OnUpdate moves them towards a
 * position extrapolated from the last message. Pushes from any client travel to the authority,
 * which alone adds the force. A change of ownership resets the stream's memory and decides anew
 * who simulates.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>A rigid body that its authority simulates, while everyone else holds it still and follows the stream.</summary>
public sealed class NetRigidBody : NetBehaviour, IPushable, IStreamed
{
    /// <summary>The share of the way that a copy goes in each frame; from 1 up it keeps up exactly.</summary>
    public float positionLerpSpeed = 5;

    /// <inheritdoc cref="positionLerpSpeed"/>
    public float rotationLerpSpeed = 5;
    public float pushMultiplier = 10;

    /// <summary>A force that acts on top of the world's gravity.</summary>
    public Vector3 constantGravityForce;

    [Authored]
    private bool _isPhysicsEnabled = true;

    private Vector3 _lastNetworkedVelocity;
    private Vector3 _lastNetworkedPosition;
    private Quaternion _lastNetworkedRotation;
    private double _lastNetworkUpdateTime;

    public RigidBody RigidBody { get; private set; } = null!;
    public SceneObject? SceneObject => this.OrNull()?.Object;

    /// <summary>Off, the body stays where scripts put it, and pushes are lost.</summary>
    public bool IsPhysicsEnabled
    {
        get => _isPhysicsEnabled;
        set
        {
            // Only a real change touches the body; setting the same value again does nothing.
            if (Change(ref _isPhysicsEnabled, value))
                OnPhysicsEnabledChanged();
        }
    }

    public void Push(Vector3 pushForce, int senderViewID) =>
        Send(View.Authority, RPC_RecievePush, pushForce.X, pushForce.Y, pushForce.Z, senderViewID);

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            // The reading branch takes the values in this same order, position, velocity,
            // rotation, so both have to change together.
            NetPackHelper.SendVector3(stream, Transform.Position);
            NetPackHelper.SendVector3(stream, RigidBody.Velocity);
            NetPackHelper.SendQuaternion(stream, Transform.Rotation);
        }
        else
        {
            _lastNetworkedPosition = NetPackHelper.RecieveVector3(stream);
            _lastNetworkedVelocity = NetPackHelper.RecieveVector3(stream);
            _lastNetworkedRotation = NetPackHelper.RecieveQuaternion(stream);
            // The time of sending, not of arrival, so that the prediction also covers the time the
            // message spent on its way.
            _lastNetworkUpdateTime = stream.SentTime;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        RigidBody = Require<RigidBody>();
        // Fills the remembered pose, without which a copy would head for the origin before its
        // first message.
        OnOwnershipChanged();
    }

    protected override void OnOwnershipChanged()
    {
        (_lastNetworkedPosition, _lastNetworkedRotation) = (Transform.Position, Transform.Rotation);
        // With no velocity the prediction stays at the present pose until a message comes, however
        // old the last update time is.
        _lastNetworkedVelocity = Vector3.Zero;
        OnPhysicsEnabledChanged();
    }

    protected override void OnFixedUpdate()
    {
        // The squared length is compared, so forces shorter than 0.1 are left out.
        if (!RigidBody.IsKinematic && constantGravityForce.LengthSquared() >= 0.01f)
            RigidBody.AddForce(constantGravityForce);
    }

    protected override void OnUpdate()
    {
        if (IsMine)
            return;

        // At a velocity of 4 along an axis, a message sent 0.25 seconds ago puts the target 1 unit
        // beyond the streamed position.
        var predicted =
            _lastNetworkedPosition + _lastNetworkedVelocity * (float)(Network.NetworkTime - _lastNetworkUpdateTime);
        Transform.SetPose(
            Mix.Lerp(Transform.Position, predicted, positionLerpSpeed),
            Mix.Lerp(Transform.Rotation, _lastNetworkedRotation, rotationLerpSpeed)
        );
    }

    private void OnPhysicsEnabledChanged()
    {
        // The setter can be used before OnWake has fetched the body; OnWake then applies the
        // stored value through OnOwnershipChanged.
        if (HasWoken)
            RigidBody.IsKinematic = !(IsMine && _isPhysicsEnabled);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_RecievePush(float forceX, float forceY, float forceZ, int senderViewID)
    {
        // A kinematic body is either a copy or has its physics switched off, and the push is
        // dropped in both cases.
        if (!RigidBody.IsKinematic)
            RigidBody.AddForce(new Vector3(forceX, forceY, forceZ) * pushMultiplier);
    }
}
