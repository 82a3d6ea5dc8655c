using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quillmarch.Rooms.Model;
using Quillmarch.Rooms.Server;
using StackExchange.Redis;

namespace Quillmarch.Rooms.Redis;

/// <summary>
/// The directory of a region: rooms, seats and presence in one Redis that every server of the region shares. Each
/// server registers itself with a heartbeat that lapses; when one stops beating, the next heartbeat of any other takes
/// its rooms and users out. Every call is bounded by a short timeout, and while Redis is away each one fails at once
/// with <see cref="DirectoryUnavailableException"/>; the connection comes back by itself.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory, IAsyncDisposable
{
    /// <summary>How long a heartbeat keeps a server listed; one beats every second.</summary>
    public static readonly TimeSpan HeartbeatLapse = TimeSpan.FromSeconds(5);

    public static readonly TimeSpan HeartbeatInterval = TimeSpan.FromSeconds(1);

    /// <summary>How long a seat waits for the player whose ticket holds it.</summary>
    public static readonly TimeSpan ReservationLapse = TimeSpan.FromSeconds(10);

    /// <summary>The longest that any one call waits for Redis.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Longer than any call that this server still waits for, whose effect it may not know of yet: one that it began
    /// before a heartbeat and that Redis ran just before the next.
    /// </summary>
    private static readonly TimeSpan LateAnswers = 3 * CallTimeout;

    /// <summary>How many rooms one search brings back to filter.</summary>
    private const int Candidates = 256;

    private readonly ConnectionMultiplexer redis;
    private readonly ILogger log;
    private readonly CancellationTokenSource stopping = new();
    private readonly string serverId;
    private Func<int> connections = () => 0;
    private Task heartbeat = Task.CompletedTask;
    private readonly Mirror own = new();
    private bool wasReachable = true;
    private bool hasBeaten;

    /// <summary>Redis' time in its last heartbeat's answer, and when on this server's stopwatch that answer came.</summary>
    private RedisClock? clock;

    private RedisRoomDirectory(ConnectionMultiplexer redis, string serverId, ILogger log) =>
        (this.redis, this.serverId, this.log) = (redis, serverId, log);

    /// <summary>This server, as the region knows it; its address is empty until it starts.</summary>
    public RegionServer Self { get; private set; } = new("", "");

    /// <summary>Set when the server is stopping: its rooms play on, but matchmaking sends nobody new to it.</summary>
    public bool IsDraining { get; set; }

    /// <summary>Connects to the region's Redis, or goes on trying to while it does not answer.</summary>
    /// <param name="address">The Redis endpoint, as <c>host:port</c>, with the client's options after it if any.</param>
    public static async Task<RedisRoomDirectory> ConnectAsync(string address, string serverId, ILogger? log = null)
    {
        var options = ConfigurationOptions.Parse(address);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = (int)CallTimeout.TotalMilliseconds;
        options.SyncTimeout = options.AsyncTimeout = (int)CallTimeout.TotalMilliseconds;
        options.ConnectRetry = 1;
        options.KeepAlive = 1;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        // While Redis is away a request fails at once rather than waiting in a queue for it.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ClientName = "quillmarch-" + serverId;
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        return new RedisRoomDirectory(redis, serverId, log ?? NullLogger.Instance);
    }

    /// <summary>Joins the region, at once if Redis answers, and beats a heartbeat from then on.</summary>
    /// <param name="publicAddress">Where the region's clients reach this server.</param>
    /// <param name="connections">Read at every heartbeat, as this server's load.</param>
    public async Task StartAsync(string publicAddress, Func<int> connections)
    {
        (Self, this.connections) = (new RegionServer(serverId, publicAddress), connections);
        await TryBeatAsync().ConfigureAwait(false);
        heartbeat = Task.Run(BeatAsync);
    }

    /// <summary>Room names and user ids, which compare without case: upper-cased, then as <see cref="Hex"/>.</summary>
    internal static string Encode(string text) => Hex(text.ToUpperInvariant());

    /// <summary>In hexadecimal, so that no client's text is ever a key of its own, or more than one part of a key.</summary>
    internal static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    public async ValueTask<bool> ListAsync(RoomListing room)
    {
        var listed = await CreateAsync(room).ConfigureAwait(false);
        if (listed && room.ServerId == serverId)
            own.Listed(room);
        return listed;
    }

    private async Task<bool> CreateAsync(RoomListing room)
    {
        var answer = await RunAsync(
                LobbyScripts.Create,
                Hex(room.Version),
                Encode(room.Name),
                Hex(room.ServerId),
                Hex(room.Lobby),
                Flag(room.IsVisible),
                room.MaxPlayers,
                room.PlayerCount,
                room.Name,
                WriteProperties(room.LobbyProperties)
            )
            .ConfigureAwait(false);
        return (string?)answer == "ok";
    }

    public async ValueTask UpdateAsync(string version, string name, RoomUpdate update)
    {
        own.Updated(version, name, update);
        await RunAsync(
                LobbyScripts.Update,
                Hex(version),
                Encode(name),
                Hex(serverId),
                update.PlayerCount?.ToString(CultureInfo.InvariantCulture) ?? "",
                update.IsVisible is { } visible ? Flag(visible) : "",
                update.IsOpen is { } open ? Flag(open) : "",
                update.LobbyProperties is { } shown ? WriteProperties(shown) : "\u0000"
            )
            .ConfigureAwait(false);
    }

    public async ValueTask UnlistAsync(string version, string name)
    {
        own.Unlisted(version, name);
        await RunAsync(LobbyScripts.Unlist, Hex(version), Encode(name), Hex(serverId)).ConfigureAwait(false);
    }

    public async ValueTask<SeatReservation> ReserveSeatAsync(string version, string name)
    {
        var (answer, elsewhere) = await ReserveAsync(version, Encode(name)).ConfigureAwait(false);
        return (string?)answer[0] switch
        {
            "ok" => new SeatReservation(ReadListing(version, answer), 0, elsewhere),
            "closed" => new SeatReservation(null, JoinFailure.RoomClosed),
            "full" => new SeatReservation(null, JoinFailure.RoomFull),
            _ => new SeatReservation(null, JoinFailure.NoSuchRoom),
        };
    }

    public async ValueTask<MatchReservation> ReserveMatchAsync(
        string version,
        string lobby,
        RoomFilter filter,
        MatchmakingMode mode
    )
    {
        var modeName = mode switch
        {
            MatchmakingMode.Spread => "spread",
            MatchmakingMode.Random => "random",
            _ => "fill",
        };
        // Rooms come in batches, in the mode's order, until one passes and has a seat left: its seat is taken in a step
        // of its own, which fails if others took the last one meanwhile.
        var visited = 0;
        // A random batch that found nothing is followed by the rooms in order, so that none is missed.
        for (var page = 0; visited < MemoryRoomDirectory.MaxVisits; page++)
        {
            var (order, from) =
                mode != MatchmakingMode.Random ? (modeName, page * Candidates)
                : page == 0 ? (modeName, 0)
                : ("fill", (page - 1) * Candidates);
            var answer = (RedisResult[])
                (
                    await RunAsync(LobbyScripts.Candidates, Hex(version), Hex(lobby), order, from, Candidates)
                        .ConfigureAwait(false)
                )!;
            visited += answer.Length / 2;
            for (var i = 0; i < answer.Length; i += 2)
            {
                var shown = ReadProperties((string?)answer[i + 1] ?? "");
                if (!filter.Passes(key => shown.TryGetValue(key, out var value) ? value : null))
                    continue;
                var (seat, elsewhere) = await ReserveAsync(version, (string)answer[i]!).ConfigureAwait(false);
                if ((string?)seat[0] == "ok")
                    return new MatchReservation(ReadListing(version, seat), visited, elsewhere);
            }
            if (answer.Length < 2 * Candidates)
                break;
        }
        return new MatchReservation(null, visited);
    }

    public async ValueTask ReleaseSeatAsync(string version, string name)
    {
        own.Seated(version, name, -1);
        await RunAsync(LobbyScripts.Release, Hex(version), Encode(name)).ConfigureAwait(false);
    }

    public async ValueTask<bool> ClaimSeatAsync(string version, string name, string reservation)
    {
        var claimed =
            (int)(
                await RunAsync(LobbyScripts.Claim, Hex(version), Encode(name), reservation, Hex(serverId))
                    .ConfigureAwait(false)
            ) == 1;
        if (claimed)
            own.Seated(version, name, 1);
        return claimed;
    }

    public async ValueTask SetPresenceAsync(Presence presence)
    {
        own.Present(presence);
        await SendPresenceAsync(presence).ConfigureAwait(false);
    }

    private async Task SendPresenceAsync(Presence presence) =>
        await RunAsync(
                LobbyScripts.SetPresence,
                Hex(presence.Version),
                Encode(presence.UserId),
                Hex(presence.ServerId),
                presence.Connection,
                presence.Room
            )
            .ConfigureAwait(false);

    public async ValueTask ClearPresenceAsync(string version, string userId, string serverId, long connection)
    {
        own.Absent(version, userId, connection);
        await RunAsync(LobbyScripts.ClearPresence, Hex(version), Encode(userId), Hex(serverId), connection)
            .ConfigureAwait(false);
    }

    public async ValueTask<IReadOnlyList<FriendInfo>> FindFriendsAsync(string version, IReadOnlyList<string> userIds)
    {
        if (userIds.Count == 0)
            return [];
        var arguments = new RedisValue[userIds.Count + 1];
        arguments[0] = Hex(version);
        for (var i = 0; i < userIds.Count; i++)
            arguments[i + 1] = Encode(userIds[i]);
        var answer = (RedisResult[])(await RunAsync(LobbyScripts.Friends, arguments).ConfigureAwait(false))!;
        var friends = new FriendInfo[userIds.Count];
        for (var i = 0; i < friends.Length; i++)
            friends[i] = new FriendInfo(userIds[i], (int)answer[2 * i] == 1, (string?)answer[2 * i + 1] ?? "");
        return friends;
    }

    public async ValueTask<int> CountOnlineAsync(string version) =>
        (int)await RunAsync(LobbyScripts.CountOnline, Hex(version)).ConfigureAwait(false);

    /// <summary>
    /// The server that should hold a new room: the live one that takes players and holds the fewest, or the one already
    /// chosen for a room of that name that is on its way.
    /// </summary>
    public async ValueTask<RoomPlacement> PlaceRoomAsync(string version, string name)
    {
        var answer = await RunAsync(
                LobbyScripts.Place,
                Hex(version),
                Encode(name),
                (long)TicketOffice.Lifetime.TotalMilliseconds
            )
            .ConfigureAwait(false);
        if (answer.IsNull)
            return new RoomPlacement(null);
        if (answer.Resp2Type != ResultType.Array)
            return new RoomPlacement(null, IsNameTaken: true);
        var pair = (RedisResult[])answer!;
        return new RoomPlacement(new RegionServer(Decode((string)pair[0]!), (string)pair[1]!));
    }

    public async ValueTask DisposeAsync()
    {
        await HaltAsync().ConfigureAwait(false);
        try
        {
            await RunAsync(LobbyScripts.Leave, Hex(serverId)).ConfigureAwait(false);
        }
        catch (DirectoryUnavailableException)
        {
            // Our heartbeat lapses by itself, and the others take our rooms out then.
        }
        await redis.CloseAsync().ConfigureAwait(false);
        redis.Dispose();
        stopping.Dispose();
    }

    private async Task BeatAsync()
    {
        using var timer = new PeriodicTimer(HeartbeatInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
                await TryBeatAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Stops the heartbeat as a crash would, leaving everything listed until it lapses.</summary>
    internal async Task HaltAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await heartbeat.ConfigureAwait(false);
    }

    /// <summary>Tells the region at once what the next heartbeat would, such as that this server drains.</summary>
    public Task BeatNowAsync() => TryBeatAsync();

    private async Task TryBeatAsync()
    {
        var online = own.OnlineByVersion();
        var arguments = new List<RedisValue>
        {
            Hex(serverId),
            (long)HeartbeatLapse.TotalMilliseconds,
            Self.Address,
            connections(),
            Flag(IsDraining),
            (long)LateAnswers.TotalMilliseconds,
            // Redis' time as its last answer told it, moved on by this server's own clock since: no two clocks meet.
            clock is { } last
                ? last.RedisMs
                    + (long)Stopwatch.GetElapsedTime(last.At).TotalMilliseconds
                    + (long)CallTimeout.TotalMilliseconds
                : 0,
            online.Count,
        };
        foreach (var (version, count) in online)
            arguments.AddRange([Hex(version), count]);
        foreach (var room in own.Rooms())
            arguments.AddRange([$"{Hex(room.Version)}:{Encode(room.Name)}", room.PlayerCount]);
        try
        {
            var answer = (RedisResult[])(await RunAsync(LobbyScripts.Heartbeat, [.. arguments]).ConfigureAwait(false))!;
            clock = new RedisClock((long)answer[1], Stopwatch.GetTimestamp());
            var known = (int)answer[0] == 1;
            if (!wasReachable)
                log.LogInformation("The region's lobby is reachable again");
            wasReachable = true;
            if (!known && hasBeaten)
                await RestoreAsync().ConfigureAwait(false);
            hasBeaten = true;
        }
        catch (DirectoryUnavailableException fault)
        {
            if (wasReachable)
                log.LogWarning("The region's lobby cannot be reached: {Fault}", fault.InnerException?.Message);
            wasReachable = false;
        }
    }

    /// <summary>
    /// Lists again what this server holds, after the region lost it: a Redis that started afresh, or an outage long
    /// enough for others to take this server for dead.
    /// </summary>
    private async Task RestoreAsync()
    {
        var (rooms, presences) = own.Snapshot();
        var kept = 0;
        foreach (var room in rooms)
        {
            if (await CreateAsync(room).ConfigureAwait(false))
                kept++;
            else
                log.LogWarning("Room {Room} could not be listed again: the region has another of its name", room.Name);
            if (!room.IsOpen)
                await UpdateAsync(room.Version, room.Name, new RoomUpdate(IsOpen: false)).ConfigureAwait(false);
        }
        foreach (var presence in presences)
            await SendPresenceAsync(presence).ConfigureAwait(false);
        log.LogInformation(
            "Listed {Rooms} rooms and {Users} players again in the region's lobby",
            kept,
            presences.Count
        );
    }

    private async Task<RedisResult> RunAsync(string script, params RedisValue[] arguments)
    {
        try
        {
            return await redis
                .GetDatabase()
                .ScriptEvaluateAsync(script, [LobbyScripts.ServersKey], arguments)
                .WaitAsync(CallTimeout)
                .ConfigureAwait(false);
        }
        catch (Exception fault) when (IsUnavailable(fault))
        {
            throw new DirectoryUnavailableException(fault);
        }
    }

    /// <summary>The seat is the caller's already when the room is on this server; otherwise a ticket must claim it.</summary>
    private async Task<(RedisResult[] Answer, RoomRedirect? Elsewhere)> ReserveAsync(string version, string room)
    {
        var reservation = Guid.NewGuid().ToString("N");
        var answer = (RedisResult[])
            (
                await RunAsync(
                        LobbyScripts.Reserve,
                        Hex(version),
                        room,
                        reservation,
                        (long)ReservationLapse.TotalMilliseconds,
                        Hex(serverId)
                    )
                    .ConfigureAwait(false)
            )!;
        var elsewhere =
            (string?)answer[0] == "ok" && (string?)answer[8] == "0"
                ? new RoomRedirect((string)answer[7]!, reservation)
                : (RoomRedirect?)null;
        if ((string?)answer[0] == "ok" && elsewhere is null)
            own.Seated(version, (string)answer[1]!, 1);
        return (answer, elsewhere);
    }

    private static RoomListing ReadListing(string version, RedisResult[] fields) =>
        new(
            Name: (string)fields[1]!,
            Version: version,
            Lobby: "",
            IsVisible: (string?)fields[2] == "1",
            IsOpen: true,
            MaxPlayers: (int)fields[3],
            PlayerCount: (int)fields[4],
            LobbyProperties: ReadProperties((string?)fields[5] ?? ""),
            ServerId: Decode((string)fields[6]!)
        );

    private static bool IsUnavailable(Exception fault) =>
        fault is RedisConnectionException or TimeoutException or RedisTimeoutException
        || fault is RedisServerException { Message: var message }
            && (
                message.StartsWith("LOADING", StringComparison.Ordinal)
                || message.StartsWith("READONLY", StringComparison.Ordinal)
                || message.StartsWith("MASTERDOWN", StringComparison.Ordinal)
                || message.StartsWith("BUSY", StringComparison.Ordinal)
            );

    private static string Flag(bool value) => value ? "1" : "0";

    /// <summary>One <c>key=value</c> a line. Keys are the game's, but come from clients, so they are checked as read.</summary>
    private static string WriteProperties(IReadOnlyDictionary<string, int> shown) =>
        string.Concat(
            shown.Select(pair =>
                FormattableString.Invariant($"{Convert.ToHexString(Encoding.UTF8.GetBytes(pair.Key))}={pair.Value}\n")
            )
        );

    private static Dictionary<string, int> ReadProperties(string text)
    {
        var shown = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = line.IndexOf('=');
            if (at > 0 && int.TryParse(line.AsSpan(at + 1), CultureInfo.InvariantCulture, out var value))
                shown[Decode(line[..at])] = value;
        }
        return shown;
    }

    private sealed record RedisClock(long RedisMs, long At);

    private static string Decode(string hex) => Encoding.UTF8.GetString(Convert.FromHexString(hex));
}
