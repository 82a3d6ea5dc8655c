namespace Quillmarch.Rooms.Model;

/// <summary>Why a room could not be joined or created.</summary>
public enum JoinFailure
{
    NotConnected = 1,
    NoSuchRoom,
    NameTaken,
    NoMatch,
    BadFilter,

    /// <summary>The server holds no more rooms for now: it is at the edge of its memory.</summary>
    ServerBusy,

    /// <summary>The region's shared lobby cannot be reached for now; rooms already running play on.</summary>
    Unavailable,
    RoomClosed = 32764,
    RoomFull = 32765,
}
