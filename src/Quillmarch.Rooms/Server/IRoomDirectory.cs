namespace Quillmarch.Rooms.Server;

/// <summary>
/// Where the rooms and players of every game version are found: the matchmaking state that the room workers, and the
/// servers of a region, share. Every call may complete later; the caller takes the answer back to its own thread and
/// never blocks on it. Room names and user ids compare without regard to case.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>False if the version has a room of that name already.</summary>
    ValueTask<bool> ListAsync(RoomListing room);

    /// <summary>Changes what the directory shows of a room; a room that is not listed is left alone.</summary>
    ValueTask UpdateAsync(string version, string name, RoomUpdate update);

    ValueTask UnlistAsync(string version, string name);

    /// <summary>Takes a seat in the named room, unless it is missing, closed or full, all in one step.</summary>
    ValueTask<SeatReservation> ReserveSeatAsync(string version, string name);

    /// <summary>
    /// Chooses a visible, open room with space in the lobby whose shown properties pass the filter, and takes a seat in
    /// it in the same step.
    /// </summary>
    ValueTask<MatchReservation> ReserveMatchAsync(
        string version,
        string lobby,
        RoomFilter filter,
        MatchmakingMode mode
    );

    /// <summary>
    /// Takes up, on the server that holds the room, a seat that another server reserved for a player it sent here. False
    /// if that reservation lapsed, was taken up already, or is for a room of another server.
    /// </summary>
    ValueTask<bool> ClaimSeatAsync(string version, string name, string reservation) => ValueTask.FromResult(false);

    /// <summary>Where a new room of that name should go: by default to the server that asks.</summary>
    ValueTask<RoomPlacement> PlaceRoomAsync(string version, string name) =>
        ValueTask.FromResult(default(RoomPlacement));

    /// <summary>Gives back a seat that was reserved, or that a leaving player held.</summary>
    ValueTask ReleaseSeatAsync(string version, string name);

    /// <summary>Says that a connection is online as the user, and in which room if any; it replaces what it said before.</summary>
    ValueTask SetPresenceAsync(Presence presence);

    ValueTask ClearPresenceAsync(string version, string userId, string serverId, long connection);

    /// <summary>One answer for each id asked for, in the same order.</summary>
    ValueTask<IReadOnlyList<FriendInfo>> FindFriendsAsync(string version, IReadOnlyList<string> userIds);

    /// <summary>The connections that are online in the version, on every server.</summary>
    ValueTask<int> CountOnlineAsync(string version);
}

/// <summary>What the directory shows of a room.</summary>
/// <param name="ServerId">The server that holds the room, where its players connect.</param>
/// <param name="PlayerCount">Seats taken, by members and by joiners on their way.</param>
/// <param name="LobbyProperties">The integer properties that filters may test.</param>
public sealed record RoomListing(
    string Name,
    string Version,
    string Lobby,
    bool IsVisible,
    bool IsOpen,
    int MaxPlayers,
    int PlayerCount,
    IReadOnlyDictionary<string, int> LobbyProperties,
    string ServerId
)
{
    public bool HasSpace => PlayerCount < MaxPlayers;

    /// <summary>The listing of a room that its creator is about to enter, with the shown properties that are integers.</summary>
    public static RoomListing Of(string name, string version, RoomOptions options, string serverId) =>
        new(
            name,
            version,
            options.Lobby,
            options.IsVisible,
            IsOpen: true,
            options.MaxPlayers,
            PlayerCount: 1,
            ShownProperties(options),
            serverId
        );

    public static IReadOnlyDictionary<string, int> ShownProperties(RoomOptions options)
    {
        var shown = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in options.LobbyProperties)
        {
            if (options.Properties.TryGetInt(key, out var value))
                shown[key] = value;
        }
        return shown;
    }
}

/// <summary>A change to a listing; what is null stays as it was.</summary>
public sealed record RoomUpdate(
    int? PlayerCount = null,
    bool? IsVisible = null,
    bool? IsOpen = null,
    IReadOnlyDictionary<string, int>? LobbyProperties = null
);

/// <summary>The room whose seat was taken, or why none was.</summary>
/// <param name="Elsewhere">Set when the room is on another server, which the player must be sent to.</param>
public readonly record struct SeatReservation(RoomListing? Room, JoinFailure Failure, RoomRedirect? Elsewhere = null);

/// <param name="Visited">How many rooms the search looked at, which is the work it caused.</param>
/// <param name="Elsewhere">Set when the room is on another server, which the player must be sent to.</param>
public readonly record struct MatchReservation(RoomListing? Room, int Visited, RoomRedirect? Elsewhere = null);

/// <summary>A seat held on another server of the region, until the player claims it there or the hold lapses.</summary>
/// <param name="Address">Where clients reach that server.</param>
public readonly record struct RoomRedirect(string Address, string Reservation);

/// <summary>The server that a new room goes to, null for the one that asks, unless the region has one of its name.</summary>
public readonly record struct RoomPlacement(RegionServer? Server, bool IsNameTaken = false);

/// <summary>One connection of a user: on which server, and in which room (empty for none).</summary>
public sealed record Presence(string Version, string UserId, string ServerId, long Connection, string Room);
