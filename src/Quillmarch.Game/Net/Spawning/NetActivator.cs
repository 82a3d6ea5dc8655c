/*
 * Mirrors one active flag from the authority to the other clients: the setter stores and sends it,
 * switches the object and raises the event, and the incoming call uses the same setter.
 */
namespace Quillmarch.Game.Net;

/// <summary>Keeps an object active or inactive on every client. Death and spawning switch it.</summary>
public sealed class NetActivator : NetBehaviour
{
    public static readonly Signal<NetActivator, bool> OnIsActiveStateChangedEvent = new();

    public bool IsGameObjectActive
    {
        get;
        set
        {
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncIsActiveState, value);
            Object.SetActive(value);
            OnIsActiveStateChangedEvent.Raise(this, value);
        }
    } = true;

    public void ActivateGameObject(bool isGameObjectActive) => IsGameObjectActive = isGameObjectActive;

    /// <summary>
    /// The setter sends changes to those present at the time, so a newcomer needs the current flag;
    /// true matches its default and changes nothing there.
    /// </summary>
    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncIsActiveState, IsGameObjectActive, player);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncIsActiveState(bool isGameObjectActive) => IsGameObjectActive = isGameObjectActive;
}
