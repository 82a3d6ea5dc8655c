/*
 * Builds a client's Room from the server's data and then changes it notice by notice. ReadRoom
 * makes the Room on entry; Apply updates it and tells the listener. Both must read values in
 * exactly the order sent, as the next read starts where the last one ended. Members arrive as
 * actor numbers, and one that matches nobody in the Room throws a ProtocolException.
 */
namespace Quillmarch.Rooms.Client;

/// <summary>Keeps a client's <see cref="Room"/> in step with the server's notices about members and properties.</summary>
internal static class RoomNotices
{
    public static Room ReadRoom(PacketReader reader, NetworkPlayer localPlayer)
    {
        var name = reader.ReadName();
        var options = RoomOptions.Read(reader);
        localPlayer.ActorNumber = ReadActorNumber(reader);
        var players = new List<NetworkPlayer>();
        for (var left = reader.ReadInt(0, Limits.PlayersPerRoom); left > 0; left--)
            players.Add(ReadNewPlayer(reader));
        // Goes last because Players is kept in the order of joining.
        players.Add(localPlayer);

        // The local player is master only until the next line, since ReadMember needs a Room to
        // search.
        var room = new Room(name, options, players, localPlayer);
        room.Master = ReadMember(reader, room);
        return room;
    }

    public static void Apply(Notice notice, PacketReader reader, Room room, IRoomListener listener)
    {
        var oldMaster = room.Master;
        switch (notice)
        {
            // With 4 of 4 places taken the guard fails, and the notice falls through to the
            // default case and throws.
            case Notice.PlayerJoined when room.Players.Count < room.MaxPlayers:
                var joiner = ReadNewPlayer(reader);
                room.Add(joiner);
                listener.OnPlayerJoined(joiner);
                return;
            case Notice.PropertiesChanged:
                room.Properties = RoomProperties.Read(reader);
                return;
            case Notice.PlayerLeft:
                var leaver = ReadMember(reader, room);
                // Read even when the master stays, so that the reader ends up at the next notice.
                var heir = ReadMember(reader, room);
                if (leaver.IsLocal || leaver == heir)
                    throw new ProtocolException("an impossible departure");
                room.Remove(leaver);
                // Unless the master left, the notice may be older than a hand-over that this client has begun.
                if (leaver == oldMaster)
                    room.Master = heir;
                listener.OnPlayerLeft(leaver);
                break;
            case Notice.MasterChanged:
                room.Master = ReadMember(reader, room);
                break;
            default:
                throw new ProtocolException($"{notice} in a room");
        }

        // A MasterChanged that names the current master raises no event.
        if (room.Master != oldMaster)
            listener.OnMasterSwitched(room.Master);
    }

    private static int ReadActorNumber(PacketReader reader) => reader.ReadInt(1, ViewIds.MaxCreator);

    private static NetworkPlayer ReadNewPlayer(PacketReader reader) =>
        new(ReadActorNumber(reader)) { NickName = reader.ReadName(), UserId = reader.ReadName() };

    private static NetworkPlayer ReadMember(PacketReader reader, Room room) =>
        room.FindPlayer(ReadActorNumber(reader)) ?? throw new ProtocolException("an unknown player");
}
