namespace Quillmarch.Rooms.Client;

/// <summary>Hears what happens to a <see cref="RoomClient"/>, always from within its <see cref="RoomClient.Receive"/>.</summary>
public interface IRoomListener
{
    void OnLobbyJoined() { }

    void OnLobbyLeft() { }

    void OnJoinedRoom() { }

    void OnJoinFailed(JoinFailure failure) { }

    void OnRandomJoinFailed(JoinFailure failure) { }

    void OnFriendListUpdated() { }

    void OnPlayerJoined(NetworkPlayer player) { }

    void OnPlayerLeft(NetworkPlayer player) { }

    void OnMasterSwitched(NetworkPlayer master) { }

    /// <summary>The room has moved to a scene. Nothing more is delivered until <see cref="RoomClient.EnterScene"/>.</summary>
    void OnSceneChanged(string scene) { }

    /// <summary>The payload is valid during this call only.</summary>
    void OnMessage(in RoomMessage message) { }

    void OnDisconnected(DisconnectReason reason) { }
}
