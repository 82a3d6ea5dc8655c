/*
 * Holds in memory the rooms and presences that RedisRoomDirectory reports for its own server. The
 * directory changes it alongside its Redis scripts, reads counts and rooms from it at each
 * heartbeat, and replays a snapshot when Redis no longer knows the server. One lock guards the
 * three dictionaries, and readers get copies to use outside it.
 */
using Quillmarch.Rooms.Server;

namespace Quillmarch.Rooms.Redis;

/// <summary>What this server has told the region of its own rooms and players, to tell it again if the region loses it.</summary>
internal sealed class Mirror
{
    private readonly Lock gate = new();
    private readonly Dictionary<(string Version, string Name), RoomListing> rooms = [];
    /// <summary>
    /// The connection is part of the key, so clearing a user's old connection leaves a newer one in
    /// place.
    /// </summary>
    private readonly Dictionary<(string Version, string UserId, long Connection), Presence> presences = [];
    /// <summary>
    /// Versions stay here once seen, so one whose last player left is still reported, as 0.
    /// </summary>
    private readonly Dictionary<string, int> versions = new(StringComparer.Ordinal);

    public void Listed(RoomListing room)
    {
        lock (gate)
            rooms[Key(room.Version, room.Name)] = room;
    }

    public void Updated(string version, string name, RoomUpdate update)
    {
        lock (gate)
        {
            // A room not held here is ignored; a null field in the update keeps the old value.
            if (rooms.TryGetValue(Key(version, name), out var room))
                rooms[Key(version, name)] = room with
                {
                    PlayerCount = update.PlayerCount ?? room.PlayerCount,
                    IsVisible = update.IsVisible ?? room.IsVisible,
                    IsOpen = update.IsOpen ?? room.IsOpen,
                    LobbyProperties = update.LobbyProperties ?? room.LobbyProperties,
                };
        }
    }

    public void Seated(string version, string name, int change)
    {
        lock (gate)
        {
            // The count stops at zero: 0 with a change of -1 stays 0.
            if (rooms.TryGetValue(Key(version, name), out var room))
                rooms[Key(version, name)] = room with { PlayerCount = Math.Max(room.PlayerCount + change, 0) };
        }
    }

    public void Unlisted(string version, string name)
    {
        lock (gate)
            rooms.Remove(Key(version, name));
    }

    public void Present(Presence presence)
    {
        lock (gate)
            presences[(presence.Version, presence.UserId.ToUpperInvariant(), presence.Connection)] = presence;
    }

    public void Absent(string version, string userId, long connection)
    {
        lock (gate)
            presences.Remove((version, userId.ToUpperInvariant(), connection));
    }

    /// <summary>This server's connections in each version, including those that have gone, counted as none.</summary>
    public Dictionary<string, int> OnlineByVersion()
    {
        lock (gate)
        {
            // Overwriting existing keys does not disturb this enumeration; adding one would.
            foreach (var version in versions.Keys)
                versions[version] = 0;
            foreach (var presence in presences.Keys)
                versions[presence.Version] = versions.GetValueOrDefault(presence.Version) + 1;
            return new(versions);
        }
    }

    public List<RoomListing> Rooms()
    {
        lock (gate)
            return [.. rooms.Values];
    }

    public (List<RoomListing> Rooms, List<Presence> Presences) Snapshot()
    {
        // Both lists are taken under one lock, so they show the same moment.
        lock (gate)
            return ([.. rooms.Values], [.. presences.Values]);
    }

    /// <summary>
    /// Names match without case, as in the directory's Encode; versions match exactly.
    /// </summary>
    private static (string, string) Key(string version, string name) => (version, name.ToUpperInvariant());
}
