namespace Quillmarch.Game.Weapons;

/// <summary>Tells every client which player an object belongs to.</summary>
public sealed class NetObjectOwnedByPlayer : NetBehaviour
{
    private NetPlayer? _owner;

    public NetPlayer? Owner
    {
        get => _owner.OrNull();
        set
        {
            if (Change(ref _owner, value))
                Publish(RPC_SyncNetPlayerOwner, OwnerViewID);
        }
    }

    private int OwnerViewID => Owner?.ViewID ?? NoView;

    /// <summary>Who answers for what a view did: the player who owns it, or else the view itself.</summary>
    public static int ResponsibleFor(int viewID) =>
        FindByViewID<NetObjectOwnedByPlayer>(viewID)?.Owner?.ViewID ?? viewID;

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncNetPlayerOwner, OwnerViewID, player);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncNetPlayerOwner(int ownerViewID) => Owner = NetPlayer.FindByViewID(ownerViewID);
}
