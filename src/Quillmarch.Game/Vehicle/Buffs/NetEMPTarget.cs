/*
 * Holds one flag that the owner changes and publishes; the remote call assigns it through the same
 * setter, so the signal is raised on receiving clients too. Spawning clears it on the owner.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Tells every client whether an EMP has knocked the object out.</summary>
public sealed class NetEMPTarget : NetBehaviour, IOnSpawn
{
    public static readonly Signal<NetEMPTarget, bool> OnIsAffectedByEmpStateChangedEvent = new();

    public int SpawnOrder => 0;

    public bool IsAffectedByEMP
    {
        get;
        private set
        {
            if (!Change(ref field, value))
                return;

            OnIsAffectedByEmpStateChangedEvent.Raise(this, value);
            Publish(RPC_SyncAffectedByEMPState, value);
        }
    }

    /// <summary>
    /// Sets the flag on the owner; elsewhere IsMine is false and the OR keeps the synced value.
    /// </summary>
    public void OnEMPAdded() => IsAffectedByEMP |= IsMine;

    public void OnEMPRemoved() => IsAffectedByEMP &= !IsMine;

    public void OnSpawn() => OnEMPRemoved();

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        Publish(RPC_SyncAffectedByEMPState, IsAffectedByEMP, player);
    }

    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncAffectedByEMPState(bool isAffected) => IsAffectedByEMP = isAffected;
}
