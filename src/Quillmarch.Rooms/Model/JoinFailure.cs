namespace Quillmarch.Rooms.Model;

/// <summary>Why a room could not be joined or created.</summary>
public enum JoinFailure
{
    NotConnected = 1,
    NoSuchRoom,
    NameTaken,
    NoMatch,
    BadFilter,
    RoomFull = 32765,
}
