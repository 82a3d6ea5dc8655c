/*
 * Turns what the room client reports into callbacks on the scene's network components and into
 * work for the network service. Lobby, player and connection events go through Tell, which visits
 * the components one by one and contains their failures. OnMessage instead hands a message to the
 * calls, streams, events or views by its kind. The listener holds no state but the NetworkService,
 * through which it reaches the engine.
 */
using System.Runtime.CompilerServices;
using Quillmarch.Rooms.Client;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>Brings what the room client hears into the scene.</summary>
internal sealed class RoomListener(NetworkService network) : IRoomListener
{
    private GameEngine Engine => network.Engine;

    public void OnLobbyJoined() => Tell(component => component.OnLobbyJoined());

    public void OnLobbyLeft() => Tell(component => component.OnLobbyLeft());

    public void OnJoinedRoom() => Tell(component => component.OnJoinedRoom());

    public void OnJoinFailed(JoinFailure failure) => Tell(component => component.OnJoinFailed(failure));

    public void OnRandomJoinFailed(JoinFailure failure) => Tell(component => component.OnRandomJoinFailed(failure));

    public void OnFriendListUpdated() => Tell(component => component.OnFriendListUpdated());

    public void OnPlayerJoined(NetworkPlayer player)
    {
        // Clears the refresh times, so the next round sends even state that has not changed, which
        // the newcomer has never seen.
        network.Streams.ResendAll();
        Tell(component => component.OnPlayerJoined(player));
    }

    public void OnPlayerLeft(NetworkPlayer player)
    {
        // Components hear first, while the player's objects are still there to look at; after the
        // destruction Tell would skip those on doomed objects.
        Tell(component => component.OnPlayerLeft(player));
        network.Views.DestroyOwnedBy(player);
    }

    public void OnMasterSwitched(NetworkPlayer master)
    {
        // A room object has no owner and follows the master, so a new master changes who decides
        // its state. This pass ends before the next begins, so OnMasterSwitched finds the change
        // of ownership already announced.
        Tell(component =>
        {
            if (component.HasView && component.View.IsRoomObject)
                component.OnOwnershipChanged();
        });
        Tell(component => component.OnMasterSwitched(master));
    }

    public void OnSceneChanged(string scene)
    {
        // This throw is outside the catch in OnMessage, so it goes up to the caller instead of
        // costing just one message.
        if (!Engine.Scenes.CanLoad(scene))
            throw new ProtocolException("the room has moved to a scene that this game does not have");
        Engine.Scenes.Load(scene);
    }

    public void OnDisconnected(DisconnectReason reason)
    {
        if (reason != DisconnectReason.ByClient)
            Engine.Log.Warning($"No connection to the room server {network.Region.Address}: {reason}");
        Tell(component => component.OnDisconnected(reason));
    }

    public void OnMessage(in RoomMessage message)
    {
        try
        {
            switch (message.Kind)
            {
                case MessageKind.Call or MessageKind.KeptCall:
                    network.Calls.Receive(message);
                    break;
                case MessageKind.Stream:
                    network.Streams.Receive(message);
                    break;
                case MessageKind.Event or MessageKind.CachedEvent:
                    network.DeliverEvent(message);
                    break;
                case MessageKind.Create or MessageKind.CreateRoomObject:
                    network.Views.ReceiveCreation(message);
                    break;
                case MessageKind.Destroy:
                    network.Views.ReceiveDestruction(message.View);
                    break;
            }
        }
        catch (ProtocolException fault)
        {
            // The fault is another player's, not the server's: it costs the message and not the connection.
            network.WarnOnce(
                message.Sender,
                message.Kind.ToString(),
                $"Dropped a message ({message.Kind}) from player {message.Sender}: {fault.Message}; "
                    + "more such are dropped without a word"
            );
        }
    }

    private void Tell(Action<NetworkComponent> callback, [CallerMemberName] string name = "")
    {
        foreach (var component in Engine.Scenes.FindAll<NetworkComponent>(includeInactive: true))
        {
            try
            {
                // Checked right before the call, since an earlier component's callback may have
                // destroyed this one. Inactive components hear too, provided they have woken.
                if (component is { HasWoken: true, IsDestroyed: false, Object.IsDoomed: false })
                    callback(component);
            }
            catch (Exception exception)
            {
                component.LogFailure(name, exception);
            }
        }
    }
}
