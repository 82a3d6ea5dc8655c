/*
 * Lets characters take, hold and drop an object over the network. Take and Drop only ask: RPC_Take
 * and RPC_Drop run on the object's authority, which checks the request and sets Carrier. The
 * Carrier setter leads to OnCarrierChanged, which moves the burden between carriers, switches
 * physics and publishes the new carrier; RPC_SyncCarrier feeds the same setter on the receiving
 * side. While it is held, OnLateUpdate places the object from the carrier, and poses are sent when
 * it is freed, reset or shown to a joiner.
 */
namespace Quillmarch.Game.Modes;

/// <summary>
/// Something that characters carry. Its authority decides who has it; every client then places it from its own copy of
/// the carrier.
/// </summary>
public sealed class NetDraggable : NetBehaviour
{
    /// <summary>
    /// A push force must exceed this to throw the object, so the default force of 0 just lets it
    /// fall.
    /// </summary>
    private const float WeakestPush = 0.01f;

    /// <summary>On every client: the object, its old carrier and its new one.</summary>
    public static readonly Signal<NetDraggable, NetDraggableCarrier?, NetDraggableCarrier?> OnCarrierChangedEvent =
        new();

    /// <summary>On the authority.</summary>
    public static readonly Signal<NetDraggable> OnResetEvent = new();

    public bool onlyAllyCanTake;
    public bool onlyOwnerCanTake;
    /// <summary>
    /// A carrier can lift it when this is at most its MaxDraggableWeight, so equal values pass.
    /// </summary>
    public float weight = 1;
    public SoundClip? soundOnTake;
    public SoundClip? soundOnDrop;

    [Authored]
    private ModificableFloatModifier _carrierSpeedMultiplier = new(1);

    [Authored]
    private bool _returnToRestPositionOnReset = false;

    [Authored]
    private bool _forbidCarrierToShoot = false;

    /// <summary>Seconds after <see cref="TimeSinceLastPickup"/> was zeroed in which it cannot be taken.</summary>
    [Authored]
    private float _delayBeforeNextPickup = -1;

    [Authored]
    private bool _setStrafing = true;

    /// <summary>This, the rotation and the direction of the push are in the carrier's space.</summary>
    [Authored]
    private Vector3Reference _positionOffset = new(0, 4.7f, 2.8f);

    [Authored]
    private Vector3Reference _rotationOffset = new(0, 0, 0);

    [Authored]
    private Vector3Reference _pushDirection = new(0, 1, 1);

    /// <summary>How hard it is thrown when dropped.</summary>
    [Authored]
    private FloatReference _pushForce = new(0);

    [Authored]
    private string _interactButtonName = "Interact";

    [Authored, TextKey]
    private string _takeActionLabelKey = "Draggable.Take";

    [Authored, TextKey]
    private string _dropActionLabelKey = "Draggable.Drop";

    private readonly NetInteractableAction _takeAction = new();
    private readonly NetInteractableAction _dropAction = new();
    /// <summary>
    /// Allows or forbids shooting: OnWake sets it to the opposite of _forbidCarrierToShoot. One
    /// instance is kept so that Release removes what Burden added.
    /// </summary>
    private readonly ModificableBoolModifier _canShootModifier = new(true);
    private NetDraggableCarrier? _carrier;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Collider? _collider;
    private NetObjectOwnedByPlayer? _objectOwnedByPlayer;
    private CharacterController? _characterController;
    private NetDamagable? _damagable;
    private NetInteractable? _interactable;
    private NetRigidBody? _netRigidBody;

    /// <summary>
    /// Starts at the maximum so that a first take is not held back. Setting it to 0 starts the
    /// delay; OnUpdate then counts it up on the authority while the object is free. With the
    /// default delay of -1 no such wait applies.
    /// </summary>
    public float TimeSinceLastPickup { get; set; } = float.MaxValue;

    public NetDraggableCarrier? Carrier
    {
        get => _carrier.OrNull();
        set
        {
            var old = Carrier;
            // A repeated value does nothing, so a second sync of the same carrier adds no second
            // burden.
            if (Change(ref _carrier, value))
                OnCarrierChanged(old, value);
        }
    }

    private static NetDraggableCarrier? LocalCarrier => NetPlayer.LocalPlayer?.Get<NetDraggableCarrier>();

    /// <summary>
    /// NoView stands for "nobody" on the wire.
    /// </summary>
    private int CarrierID => Carrier?.ViewID ?? NoView;

    public void Take(NetDraggableCarrier? draggableCarrier)
    {
        // Load and weight are checked here, on the asking client, where MaxDraggableWeight is
        // kept. RPC_Take checks the rest on the authority, so sending the request does not yet
        // mean having the object.
        if (HasView && draggableCarrier.Exists() && CanLift(draggableCarrier))
            Send(View.Authority, RPC_Take, draggableCarrier.ViewID);
    }

    public void TakeByLocalPlayer() => Take(LocalCarrier);

    /// <summary>On the carrier's client, asks to put the object down, unless it is held through a wall.</summary>
    public void Drop()
    {
        if (Carrier is not { } carrier)
            return;

        var walls = LayerMask.Of(Layers.obstacles);
        if (!Physics.Linecast(carrier.NetDamagable.Center, Transform.Position, walls, out _, triggers: false))
            ForceDrop();
    }

    /// <summary>On the carrier's client, asks to put the object down wherever it is.</summary>
    public void ForceDrop()
    {
        if (Carrier is { IsMine: true })
            Send(View.Authority, RPC_Drop);
    }

    /// <summary>Frees the object and perhaps returns it to where it started. Does nothing but on the authority.</summary>
    public void Reset()
    {
        if (!IsMine)
            return;

        // Freed before it is moved, because OnLateUpdate would put a held object straight back at
        // its carrier.
        Carrier = null;
        if (_returnToRestPositionOnReset)
        {
            Transform.SetPose(_restPosition, _restRotation);
            if (Get<RigidBody>() is { } body)
                body.Velocity = body.AngularVelocity = Vector3.Zero;
        }

        // The drop above sends a pose too, but only if there was a carrier, and from before the
        // return to rest.
        SendPose(RpcTarget.Others);
        OnResetEvent.Raise(this);
    }

    public void SetCarrierSpeedMultiplier(float newCarrierSpeedMultiplier) =>
        _carrierSpeedMultiplier.Value = newCarrierSpeedMultiplier;

    protected override void OnWake()
    {
        base.OnWake();
        _collider = this.FindSolidCollider();
        _objectOwnedByPlayer = Get<NetObjectOwnedByPlayer>();
        _characterController = Get<CharacterController>();
        _damagable = Get<NetDamagable>();
        _netRigidBody = Get<NetRigidBody>();
        _canShootModifier.Value = !_forbidCarrierToShoot;

        // Noted before a joiner hears where the object has been moved to: that client may become master.
        (_restPosition, _restRotation) = (Transform.Position, Transform.Rotation);

        _interactable = GetInChildren<NetInteractable>();
        _interactable?.AddAction(_takeAction.Bind(_takeActionLabelKey, _interactButtonName, TakeByLocalPlayer));
        _interactable?.AddAction(_dropAction.Bind(_dropActionLabelKey, _interactButtonName, Drop));

        // Bound for as long as the object lives, not just while it is enabled, so a disabled one
        // still hears of a match start.
        WhileAlive(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);
        WhileAlive(NetDamagable.OnDeathEvent, OnDeath);
        WhileAlive(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);
        WhileAlive(NetInvisibilityHandler.OnInvisibilityStateChangedEvent, OnInvisibilityChanged);
    }

    protected override void OnStart() => Reset();

    protected override void OnUpdate()
    {
        // The pattern reads as "null or dead", and IsMine applies to both, so only the authority
        // frees the object from a dead carrier here or counts the delay.
        if (IsMine && Carrier is null or { NetDamagable.IsDead: true })
        {
            Carrier = null;
            if (TimeSinceLastPickup < _delayBeforeNextPickup)
                TimeSinceLastPickup += Time.Delta;
        }

        // Set again at each update because SetHeldBy clears it on taking; only the carrier's own
        // client steers this.
        if (_setStrafing && Carrier is { IsMine: true, NetMovable: { canStrafe: true } movable })
            movable.isStrafing = true;
        UpdateActionStates();
    }

    protected override void OnLateUpdate()
    {
        // Runs after the updates, so that it follows where the carrier stands now. The default
        // offset puts the object 4.7 along the carrier's y axis and 2.8 along its z axis.
        if (Carrier?.Transform is { } holder)
            Transform.SetPose(
                holder.TransformPoint(_positionOffset),
                holder.Rotation * Quaternion.Euler(_rotationOffset)
            );
    }

    /// <summary>On every client, since an object that is being destroyed can no longer tell the others.</summary>
    protected override void OnDisable() => Carrier = null;

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        Publish(RPC_SyncCarrier, CarrierID, player);
        // A free object is not placed by OnLateUpdate, so a joiner must be told where it lies.
        SendPose(player);
    }

    /// <summary>
    /// Holding nothing is part of the rule: a character carries one object at a time.
    /// </summary>
    private bool CanLift(NetDraggableCarrier carrier) =>
        carrier.Draggable is null && weight <= carrier.MaxDraggableWeight;

    /// <summary>
    /// Each restriction counts only when its flag is set. An object without a
    /// NetObjectOwnedByPlayer passes the owner rule for anyone.
    /// </summary>
    private bool IsAllowed(NetDraggableCarrier carrier) =>
        (!onlyAllyCanTake || carrier.NetDamagable.IsFriend(_damagable))
        && (!onlyOwnerCanTake || _objectOwnedByPlayer is null || carrier.IsMyComponent(_objectOwnedByPlayer.Owner));

    private void UpdateActionStates()
    {
        var local = LocalCarrier;
        _takeAction.SetActive(
            Carrier is null && local is not null && _damagable is not null && CanLift(local) && IsAllowed(local)
        );
        // The null test matters: without a local character both sides would be null and compare as
        // equal.
        _dropAction.SetActive(Carrier is not null && Carrier == local);
    }

    /// <summary>
    /// Runs for takes, drops and synced changes alike. The old carrier is released before the new
    /// one is burdened, since both use the same modifier objects, and the event comes last so that
    /// listeners find the carriers and physics already changed.
    /// </summary>
    private void OnCarrierChanged(NetDraggableCarrier? oldCarrier, NetDraggableCarrier? newCarrier)
    {
        if (oldCarrier is not null)
            Release(oldCarrier);
        if (newCarrier is not null)
            Burden(newCarrier);
        _characterController?.Enabled = newCarrier is null;

        Publish(RPC_SyncCarrier, CarrierID);
        // Clients place a held object from their own copy of the carrier, which may stand
        // elsewhere, so the authority's pose settles where it was dropped.
        if (newCarrier is null)
            SendPose(RpcTarget.Others);

        UpdateActionStates();
        _netRigidBody?.IsPhysicsEnabled = newCarrier is null;
        // A disabled object makes no sound, even though OnDisable clears the carrier by this same
        // path.
        if (IsActiveAndEnabled)
            AudioManager.Instance?.PlaySFX(
                newCarrier is null ? soundOnDrop : soundOnTake,
                AudioManager.SoundType.Sound3D,
                Transform.Position
            );
        OnCarrierChangedEvent.Raise(this, oldCarrier, newCarrier);
    }

    /// <summary>
    /// Whatever is added to the carrier here must be taken off again in Release, or it would
    /// outlast the load.
    /// </summary>
    private void Burden(NetDraggableCarrier carrier)
    {
        carrier.Draggable = this;
        carrier.NetMovable.maxMoveSpeed.AddMultiplier(_carrierSpeedMultiplier);
        carrier.Get<ICanShoot>()?.CanShoot.AddModifier(_canShootModifier);
        SetHeldBy(carrier, true);
    }

    private void Release(NetDraggableCarrier carrier)
    {
        // The carrier may have let go by itself, as in its OnSpawn, or hold something else by now;
        // only a link to this object is cleared.
        if (carrier.Draggable == this)
            carrier.Draggable = null;
        carrier.NetMovable.maxMoveSpeed.RemoveMultiplier(_carrierSpeedMultiplier);
        carrier.Get<ICanShoot>()?.CanShoot.RemoveModifier(_canShootModifier);
        SetHeldBy(carrier, false);
    }

    private void SetHeldBy(NetDraggableCarrier carrier, bool isHeld)
    {
        // Cleared both on taking and on release. After a take, OnUpdate turns it on again if the
        // character can strafe.
        if (_setStrafing && carrier.IsMine)
            carrier.NetMovable.isStrafing = false;

        if (carrier.IsLocalPlayerGameObject() && NetInteractableUser.localPlayer is { } user)
        {
            // The object is made current before the lock, so that the user stays on it and the
            // drop action remains at hand.
            if (isHeld)
                user.CurrentInteractable = _interactable;
            user.LockCurrentInteractable = isHeld;
        }

        if (!_collider.Exists())
            return;

        // Keeps the held object from colliding with its own carrier. Inactive colliders are
        // included because they may be switched on while it is held.
        foreach (var collider in carrier.GetAllInChildren<Collider>(includeInactive: true))
            Physics.IgnoreCollision(_collider, collider, isHeld);
    }

    /// <summary>
    /// Only the authority's pose counts, so calls on other clients send nothing.
    /// </summary>
    private void SendPose(Recipient to)
    {
        if (IsMine)
            Send(to, RPC_SyncTransforms, Transform.Position, Transform.Rotation);
    }

    private void OnMatchStateChanged(NetMatchManager.MatchState state)
    {
        if (state == NetMatchManager.MatchState.Playing)
            Reset();
    }

    /// <summary>
    /// The object's own death resets it, which only the authority carries out. The carrier's death
    /// frees it directly on whichever client hears of it, without a request.
    /// </summary>
    private void OnDeath(NetDamagable dead)
    {
        if (dead == _damagable)
            Reset();
        else if (Carrier.IsMyComponent(dead))
            Carrier = null;
    }

    private void OnAllyGroupChanged(NetDamagable damagable, int allyGroup)
    {
        if (Carrier.IsMyComponent(damagable))
            ForceDrop();
    }

    private void OnInvisibilityChanged(NetInvisibilityHandler handler, bool isInvisible)
    {
        if (isInvisible && Carrier.IsMyComponent(handler))
            Carrier = null;
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_Take(int senderViewID)
    {
        // The first request to arrive wins; a later one finds a carrier and is ignored. With a
        // delay of 2 and 1.2 seconds counted, a take is refused.
        if (!IsMine || Carrier is not null || !Object.ActiveInHierarchy || TimeSinceLastPickup < _delayBeforeNextPickup)
            return;

        if (
            FindByViewID<NetDraggableCarrier>(senderViewID) is { Draggable: null, NetDamagable.IsDead: false } carrier
            && CurrentCall.IsFromAuthorityOf(carrier.View)
            && IsAllowed(carrier)
            && carrier.Get<NetInvisibilityHandler>() is not { IsInvisible: true }
        )
            Carrier = carrier;
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_Drop()
    {
        if (!IsMine || Carrier is not { } carrier || !CurrentCall.IsFromAuthorityOf(carrier.View))
            return;

        // The carrier is kept in a local because the push needs its direction. Clearing comes
        // first, since it switches physics back on for the push.
        Carrier = null;
        if (_pushForce > WeakestPush)
            _netRigidBody?.Push(carrier.Transform.TransformDirection(_pushDirection) * _pushForce, NoView);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncCarrier(int newCarrierID) => Carrier = FindByViewID<NetDraggableCarrier>(newCarrierID);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncTransforms(Vector3 newPosition, Quaternion newRotation) =>
        Transform.SetPose(newPosition, newRotation);
}
