/*
 * Holds a seated rider to its carrier's seat in every late update, and otherwise looks below a
 * fast-falling one for a carrier. Mounting, dismounting and synchronization all end in the
 * CurrentMountable setter, which updates the animation, the movement lock and the ties between the
 * two bodies. The owning client decides and publishes the carrier's view id; the other clients run
 * the same setter on receiving it and then pose the rider themselves.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Seats a character that can ride on the carrier it falls onto, until it jumps or is thrown off.</summary>
public sealed class NetHorseman : NetBehaviour, IOnSpawn
{
    /// <summary>How far above and below its feet a falling rider looks for a carrier.</summary>
    private const float SearchReach = 2;

    private static readonly int MountTypeHash = Animator.Hash("mountType");
    private static readonly LayerMask Carriers = LayerMask.Of(Layers.player, Layers.npc);

    /// <summary>A push at least this strong throws the rider off.</summary>
    public float recievedPushAmountToDismount = 60;
    public float minTimeBetweenMounts = 2;

    /// <summary>The rider mounts only while falling faster than this.</summary>
    public float verticalSpeedToMount = -5;
    public bool onlyMountOnTeamMembers;
    public Template? mountFXPrefab;

    private readonly List<RayHit> hits = [];
    private NetPlayerAnimator? _playerAnimator;
    private NetMovable _movable = null!;
    private NetDamagable _damagable = null!;
    private NetCharacterChanger _characterChanger = null!;
    private NetMountable? _currentMountable;
    private double lastDismountTime;

    public int SpawnOrder => 0;
    public bool IsMounted => CurrentMountable is not null;

    public NetMountable? CurrentMountable
    {
        // A destroyed carrier reads as null here, though the field still holds it; OnLateUpdate
        // relies on that difference.
        get => _currentMountable.OrNull();
        set
        {
            var previous = CurrentMountable;
            if (!Change(ref _currentMountable, value))
                return;

            Publish(RPC_SyncMountable, value?.ViewID ?? NoView);
            // No carrier sends the default mount type, 0, to the animator.
            _playerAnimator?.Animator?.SetInteger(MountTypeHash, (int)(value?.mountType ?? default));
            if (IsMine)
                _movable.AllMovementDisabled = value is not null;
            if (value is not null)
                Attach(value, isSeated: true);
            // Both calls run when one carrier replaces another directly: the new one is tied
            // before the old one is released.
            if (previous is not null)
                Attach(previous, isSeated: false);
            if (mountFXPrefab is not null && value?.mountSlot is { } seat)
                Pool.Spawn(mountFXPrefab, seat.Position);
        }
    }

    /// <summary>
    /// Next to the camera's follow order, so that the rider is seated before the camera follows it.
    /// </summary>
    protected override int LateOrder => CameraController.FollowOrder - 1;

    /// <summary>
    /// With the default of 2, a rider who dismounted at 100 is refused at 101.5 and accepted at
    /// 102.1.
    /// </summary>
    private bool MayMount => IsMine && Network.NetworkTime - lastDismountTime > minTimeBetweenMounts;

    public void Mount(NetMountable netMountable)
    {
        if (MayMount)
            CurrentMountable = netMountable;
    }

    public void Dismount()
    {
        if (!IsMine)
            return;

        CurrentMountable = null;
        // Starts the wait before the next mount. Clearing CurrentMountable directly, as OnSpawn
        // does, leaves that wait untouched.
        lastDismountTime = Network.NetworkTime;
    }

    /// <summary>A respawn from the garage comes without a death, which would have dismounted the rider.</summary>
    public void OnSpawn() => CurrentMountable = null;

    protected override void OnWake()
    {
        base.OnWake();
        _playerAnimator = Get<NetPlayerAnimator>();
        _movable = Require<NetMovable>();
        _damagable = Require<NetDamagable>();
        _characterChanger = Require<NetCharacterChanger>();
    }

    protected override void OnEnable() => WhileEnabled(NetMovable.OnPushRecievedEvent, OnPushRecieved);

    /// <summary>
    /// Death deactivates the object, so this is also what takes a dying rider off its carrier.
    /// </summary>
    protected override void OnDisable()
    {
        if (IsMounted)
            Dismount();
    }

    protected override void OnLateUpdate()
    {
        if (CurrentMountable is { HasSeat: true, mountSlot: { } seat })
            Transform.SetPose(seat.Position, seat.Rotation);
        else if (_currentMountable is not null)
            CurrentMountable = null;
        else if (!_movable.IsGrounded && _movable.velocity.Y < verticalSpeedToMount)
            SearchForCarrier();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncMountable, CurrentMountable?.ViewID ?? NoView, player);

    private void Attach(NetMountable carrier, bool isSeated)
    {
        // The seat may lie inside the carrier's capsule, which would then keep shoving itself out from under its rider.
        Physics.IgnoreCollision(_movable.CharacterController, carrier.Require<CharacterController>(), isSeated);
        // Only the rider's owner tells the carrier who sits on it, whereas the collision is
        // switched on each client.
        if (IsMine)
            carrier.SetHorseman(isSeated ? this : null);
    }

    private void SearchForCarrier()
    {
        // Mount checks MayMount again; testing it first spares the raycast on other clients and
        // during the wait.
        if (!MayMount || _characterChanger.CurrentCharacterPreset is not { canBeHorseman: true })
            return;

        // Starts 2 above the rider's position and reaches 4 down, ending 2 below, so a carrier
        // that the feet have already sunk into is still hit.
        Physics.RaycastAll(
            Transform.Position + Vector3.Up * SearchReach,
            Vector3.Down,
            2 * SearchReach,
            Carriers,
            hits
        );
        foreach (var hit in hits)
        {
            // The ray can hit the rider's own collider, hence the comparison of objects. The first
            // suitable hit in the list wins.
            if (
                hit.Collider.GetInParent<NetMountable>() is { HasSeat: true, CanBeMountedOnto: true } carrier
                && carrier.Object != Object
                && (!onlyMountOnTeamMembers || _damagable.IsFriend(carrier.Damagable))
            )
            {
                Mount(carrier);
                return;
            }
        }
    }

    private void OnPushRecieved(NetMovable pushed, Vector3 force, int senderViewID)
    {
        // The event is shared by all movables, so pushes on others are filtered out. A force of
        // (0, 36, 48) has length 60 and just suffices by default.
        if (pushed == _movable && force.Length() >= recievedPushAmountToDismount)
            Dismount();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncMountable(int mountViewID)
    {
        // An id that finds no carrier changes nothing unless it is NoView, which means dismounted.
        // Otherwise a carrier not yet known here would throw the rider off.
        var carrier = FindByViewID<NetMountable>(mountViewID);
        if (!IsMine && carrier?.Object != Object && (carrier is not null || mountViewID == NoView))
            CurrentMountable = carrier;
    }
}
