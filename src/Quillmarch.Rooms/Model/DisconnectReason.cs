namespace Quillmarch.Rooms.Model;

/// <summary>Why a connection ended.</summary>
public enum DisconnectReason : byte
{
    ByClient,
    Unreachable,
    TimedOut,
    ServerStopped,
    ServerFull,

    /// <summary>One side sent something that the protocol does not allow.</summary>
    BadMessage,

    /// <summary>The client sent too fast, or made its room keep too much.</summary>
    Flooding,

    /// <summary>The client did not take in what the room sent it.</summary>
    TooSlow,

    /// <summary>The server failed over one of the client's requests.</summary>
    ServerFault,

    /// <summary>The client's address holds as many connections as the server allows one address, or opens them too fast.</summary>
    AddressLimit,
}
