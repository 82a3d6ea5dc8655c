namespace Quillmarch.Rooms.Model;

/// <summary>The answer to a friend look-up, for one user id as it was asked for.</summary>
public sealed record FriendInfo(string UserId, bool IsOnline, string RoomName)
{
    public bool IsInRoom => RoomName.Length > 0;
}
