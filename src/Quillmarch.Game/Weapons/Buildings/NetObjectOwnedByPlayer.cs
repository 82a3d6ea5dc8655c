namespace Quillmarch.Game.Weapons;

/// <summary>Tells every client which player an object belongs to.</summary>
public sealed class NetObjectOwnedByPlayer : NetBehaviour
{
    public NetPlayer? Owner
    {
        get => field.OrNull();
        set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncNetPlayerOwner, OwnerViewID);
        }
    }

    private int OwnerViewID => Owner?.ViewID ?? NoView;

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncNetPlayerOwner, OwnerViewID, player);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncNetPlayerOwner(int ownerViewID) => Owner = NetPlayer.FindByViewID(ownerViewID);
}
