namespace Quillmarch.Rooms.Model;

/// <summary>How far a client has come on its way into a room.</summary>
public enum ConnectionState
{
    Disconnected,

    /// <summary>In offline mode, and in no room yet.</summary>
    Offline,
    Connecting,
    InLobby,

    /// <summary>Still in the lobby, waiting for the answer to a request for a room.</summary>
    Joining,
    InRoom,
}
