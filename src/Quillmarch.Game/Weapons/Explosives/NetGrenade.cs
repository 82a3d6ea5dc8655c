/*
 * Runs a thrown explosive from Throw to its blast. On the owner's copy OnStart lights a fuse of
 * random length, and an enemy that touches the trigger swaps it for one of no delay; both end in
 * ExplodeCoroutine, which has every client spawn the explosion and then destroys the grenade for
 * the room. Positions go out through OnSerializeState, and the other copies ease toward them in
 * OnUpdate. Pushes are sent to the authority, whose body is the one that physics moves.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>
/// A shell, bomb or mine. Only its owner's copy falls, counts down and decides to explode; the others follow it.
/// </summary>
public class NetGrenade : NetBehaviour, IPushable, IStreamed
{
    private const float HitMarkerScatter = 1.5f;

    /// <summary>
    /// The share of the gap to the last received position that a follower closes per second: at 5,
    /// a frame of 0.02 seconds closes a tenth.
    /// </summary>
    public float positionLerpSpeed = 5;

    /// <summary>Degrees per second about its own right axis.</summary>
    public float maxRotationSpeed = 5;

    /// <summary>The largest share that is taken off the spin, at random.</summary>
    public float rotationSpeedRandomness = 0.5f;
    public bool explodeOnContactWithDamagable = true;
    public float pushMultiplier = 10;
    public float minExplodeTimer = 0.5f;
    public float maxExplodeTimer = 1;

    /// <summary>The layers whose enemies set it off by touching its trigger.</summary>
    public LayerMask collideWithLayers;
    public Template? explosionPrefab;

    /// <summary>The hit marker, shown to the thrower.</summary>
    public Template? playerHitFXPrefab;
    public Vector3 constantGravityForce;

    private int _allyGroup = NetDamagable.NoGroup;
    private Vector3 lastNetworkedPosition;
    private RigidBody? _rigidBody;
    private Routine? fuse;
    /// <summary>
    /// Set at the first enemy contact, so that a second one before the grenade is gone neither
    /// restarts the fuse nor shows another marker.
    /// </summary>
    private bool isSetOff;

    public SceneObject? SceneObject => this.OrNull()?.Object;

    /// <summary>The thrower. Known on the owner only, as is <see cref="SenderViewID"/>.</summary>
    public NetDamagable? Owner { get; set; }

    public int SenderViewID { get; set; } = NoView;

    public int AllyGroup
    {
        get => _allyGroup;
        set
        {
            // Buffered, so that players who join later receive the group too.
            if (Change(ref _allyGroup, value))
                Publish(RPC_SyncGrenadeAllyGroup, value, RpcTarget.AllBuffered);
        }
    }

    /// <summary>Creates one for the whole room, on behalf of a thrower, and gives it a force for one physics step.</summary>
    public static NetGrenade Throw(
        Template prefab,
        Vector3 position,
        Quaternion rotation,
        NetDamagable? thrower,
        Vector3 force = default
    )
    {
        var grenade = App.Engine.Network.Instantiate(prefab, position, rotation).Require<NetGrenade>();
        grenade.Get<RigidBody>()?.AddForce(force);
        // OnStart reads Owner and AllyGroup, so both have to be set here, right after the
        // creation.
        if (thrower.Exists())
            (grenade.Owner, grenade.SenderViewID, grenade.AllyGroup) = (thrower, thrower.ViewID, thrower.AllyGroup);
        return grenade;
    }

    public void Push(Vector3 pushForce, int senderViewID) =>
        Send(View.Authority, RPC_RecievePush, pushForce.X, pushForce.Y, pushForce.Z, senderViewID);

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendVector3(stream, Transform.Position);
        else
            lastNetworkedPosition = NetPackHelper.RecieveVector3(stream);
    }

    protected override void OnWake()
    {
        base.OnWake();
        lastNetworkedPosition = Transform.Position;
        // A follower's position comes from the stream; gravity and forces of its own would pull it
        // away from that.
        if (!IsMine)
            Get<RigidBody>()?.IsKinematic = true;
    }

    protected override void OnStart()
    {
        // Each client draws its own spin, as rotation isn't streamed. With 5 and a randomness of
        // 0.5 it ends between 2.5 and 5.
        maxRotationSpeed *= 1 - Random.Range(0, rotationSpeedRandomness);
        if (!IsMine)
            return;

        fuse = StartRoutine(ExplodeCoroutine(Random.Range(minExplodeTimer, maxExplodeTimer)));
        _rigidBody = Get<RigidBody>();
        Get<NetDamagable>()?.AllyGroup = AllyGroup;
        PassThroughThrower();
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
            Transform.Position = Mix.Lerp(Transform.Position, lastNetworkedPosition, Time.Delta * positionLerpSpeed);
        if (maxRotationSpeed != 0)
            Transform.Rotation *= Quaternion.Euler(maxRotationSpeed * Time.Delta, 0, 0);
    }

    protected override void OnFixedUpdate()
    {
        // Even a force of nothing would keep a lying mine from coming to rest.
        if (constantGravityForce != Vector3.Zero)
            _rigidBody?.AddForce(constantGravityForce);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsMine || !explodeOnContactWithDamagable || !collideWithLayers.IsInLayerMask(other.Object))
            return;
        if (other.Get<NetDamagable>() is { } damagable)
            OnHitDamagable(damagable);
    }

    private void PassThroughThrower()
    {
        // Without a thrower, the local player's body is passed through instead.
        var thrower = Owner.OrNull()?.Object ?? NetPlayer.LocalPlayer?.Object;
        if (thrower?.Get<Collider>() is not { } body)
            return;

        foreach (var collider in GetAll<Collider>())
            Physics.IgnoreCollision(collider, body, true);
    }

    private void OnHitDamagable(NetDamagable damagable)
    {
        if (isSetOff || damagable.AllyGroup == AllyGroup)
            return;

        isSetOff = true;
        RestartRoutine(ref fuse, ExplodeCoroutine(0));
        if (playerHitFXPrefab is not null && Owner.IsLocalPlayerGameObject())
            Pool.Spawn(playerHitFXPrefab, damagable.Center + Random.InsideUnitSphere * HitMarkerScatter);
    }

    private IEnumerator<Wait> ExplodeCoroutine(float delayBeforeExplosion)
    {
        yield return Wait.Seconds(delayBeforeExplosion);
        // The call has to go out before the destruction, because it travels through this object's
        // view.
        ExplodeGrenade();
        Network.Destroy(this);
    }

    /// <summary>
    /// The position, group and sender travel along because a follower's position lags and Throw
    /// sets the sender just on the client that creates the grenade.
    /// </summary>
    private void ExplodeGrenade() =>
        Send(RpcTarget.All, RPC_ExplodeGrenade, Transform.Position, AllyGroup, SenderViewID);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ExplodeGrenade(Vector3 position, int allyGroup, int senderViewID) =>
        Explosion.Spawn(explosionPrefab, position, allyGroup, senderViewID, IsMine);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncGrenadeAllyGroup(int newAllyGroup) => AllyGroup = newAllyGroup;

    /// <summary>
    /// OnStart fills in _rigidBody on the owner, so a push that arrives earlier is ignored.
    /// </summary>
    [RemoteCall(From = Sender.Anyone)]
    private void RPC_RecievePush(float forceX, float forceY, float forceZ, int senderViewID) =>
        _rigidBody?.AddForce(new Vector3(forceX, forceY, forceZ) * pushMultiplier);
}
