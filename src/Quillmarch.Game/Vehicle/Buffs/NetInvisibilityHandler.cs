/*
 * Holds one flag whose setter ignores repeats, publishes a change to the others and raises the
 * signal. Receivers assign through the same setter, so their listeners hear of it too.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Tells every client whether a character is invisible.</summary>
public sealed class NetInvisibilityHandler : NetBehaviour, IOnSpawn
{
    public static readonly Signal<NetInvisibilityHandler, bool> OnInvisibilityStateChangedEvent = new();

    public int SpawnOrder => 0;

    public bool IsInvisible
    {
        get;
        set
        {
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncIsInvisible, value, RpcTarget.OthersBuffered);
            OnInvisibilityStateChangedEvent.Raise(this, value);
        }
    }

    /// <summary>
    /// Clears what a previous life left behind; if already visible, the setter returns early and
    /// nothing is sent.
    /// </summary>
    public void OnSpawn() => IsInvisible = false;

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        Publish(RPC_SyncIsInvisible, IsInvisible, player);
    }

    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncIsInvisible(bool newState) => IsInvisible = newState;
}
