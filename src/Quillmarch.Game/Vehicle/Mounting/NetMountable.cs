namespace Quillmarch.Game.Vehicle;

/// <summary>A character that another can ride, on the node "MountSlot" of its model.</summary>
public sealed class NetMountable : NetBehaviour
{
    /// <summary>How the rider sits; <see cref="none"/> cannot be mounted.</summary>
    public enum MountType
    {
        none,
        mechs,
        quads,
        beast,
        robots,
    }

    public Transform? mountSlot
    {
        get => field.OrNull();
        private set;
    }

    public MountType mountType { get; private set; }
    public NetDamagable Damagable { get; private set; } = null!;
    public bool CanBeMountedOnto => CurrentMountedHorseman is null;

    /// <summary>Whether it is alive and its present body has a seat, taken or not.</summary>
    public bool HasSeat => mountSlot is not null && mountType != MountType.none && Object.ActiveInHierarchy;

    public NetHorseman? CurrentMountedHorseman
    {
        get => field.OrNull();
        set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncCurrentHorseman, value?.ViewID ?? NoView);
        }
    }

    /// <summary>Tells the carrier's authority who rides it now.</summary>
    public void SetHorseman(NetHorseman? newHorseman) =>
        Send(View.Authority, RPC_SyncCurrentHorseman, newHorseman?.ViewID ?? NoView);

    protected override void OnWake()
    {
        base.OnWake();
        Damagable = Require<NetDamagable>();
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
    }

    protected override void OnDisable()
    {
        if (IsMine)
            CurrentMountedHorseman = null;
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncCurrentHorseman, CurrentMountedHorseman?.ViewID ?? NoView, player);

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (!this.IsMyComponent(changer))
            return;

        mountSlot = changer.CurrentCharacterMesh.FindFirstChildWithName("MountSlot");
        mountType = changer.CurrentCharacterPreset?.mountType ?? MountType.none;
    }

    /// <summary>Both a rider's request to the authority and the authority's word to everyone else.</summary>
    [RemoteCall(From = Sender.Anyone)]
    private void RPC_SyncCurrentHorseman(int horsemanViewID)
    {
        var horseman = FindByViewID<NetHorseman>(horsemanViewID);
        if (horseman is null && horsemanViewID != NoView)
            return;

        bool isRidersOwnRequest = IsMine && (horseman ?? CurrentMountedHorseman)?.View.Authority == CurrentCall.Sender;
        if (CurrentCall.IsFromAuthority || isRidersOwnRequest)
            CurrentMountedHorseman = horseman;
    }
}
