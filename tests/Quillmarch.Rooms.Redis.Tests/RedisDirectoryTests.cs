/*
 * Tests the room directory that several game servers share through Redis. For each test three
 * servers join one database, and calls made through one are checked through another, so an answer
 * has to come from the shared state. Tests that need a particular moment halt a server's own
 * heartbeat, call BeatNowAsync themselves or write to Redis directly, because rooms, counts and
 * presences are put right by heartbeats. List fills in the usual values of a room, and Lapse makes
 * a server look long dead.
 */
using StackExchange.Redis;

namespace Quillmarch.Rooms.Redis.Tests;

public sealed class RedisDirectoryTests : IAsyncLifetime
{
    /// <summary>
    /// The number must match the database that the tests flush, scan and name in their connection
    /// strings further down.
    /// </summary>
    private readonly string database = SharedRedis.Database(1);
    private readonly List<RedisRoomDirectory> servers = [];

    public async ValueTask InitializeAsync()
    {
        // The first server gets port 7421, which a test below expects as the address of its rooms.
        for (var i = 0; i < 3; i++)
            servers.Add(await SharedRedis.JoinAsync(database, $"127.0.0.1:{7421 + i}"));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in servers)
            await server.DisposeAsync();
    }

    [Fact]
    public async Task Seats_and_names_hold_however_many_servers_ask_at_once()
    {
        var (a, b, c) = (servers[0], servers[1], servers[2]);
        var creations = await Task.WhenAll(servers.Select(server => List(server, "AB12").AsTask()));
        // The three servers list the same name at the same moment, and just one may be told that
        // it succeeded.
        Assert.Single(creations, created => created);

        // One player of ten leaves nine seats for the sixty requests, which come from the three
        // servers in turn. They ask for "cd34", so a room is found whatever the case of its name.
        await List(a, "CD34", players: 1, max: 10);
        var seats = await Task.WhenAll(
            Enumerable.Range(0, 60).Select(i => servers[i % 3].ReserveSeatAsync("1", "cd34").AsTask())
        );
        Assert.Equal(9, seats.Count(seat => seat.Room is not null));
        Assert.All(seats.Where(seat => seat.Room is null), seat => Assert.Equal(JoinFailure.RoomFull, seat.Failure));

        // A seat in a room of another server is held for a ticket; one on the room's own server is taken at once.
        for (var i = 0; i < seats.Length; i++)
            Assert.True(seats[i].Room is null || seats[i].Elsewhere is null == (i % 3 == 0));
        // The room is listed under "1", so asking under "2" must not find it.
        Assert.Equal(JoinFailure.NoSuchRoom, (await b.ReserveSeatAsync("2", "CD34")).Failure);
        await a.UpdateAsync("1", "CD34", new RoomUpdate(IsOpen: false));
        // The room is full by now as well, so this also shows that a closed room is reported as
        // closed before it is reported as full.
        Assert.Equal(JoinFailure.RoomClosed, (await c.ReserveSeatAsync("1", "CD34")).Failure);
    }

    [Fact]
    public async Task A_held_seat_is_claimed_once_by_the_room_s_own_server()
    {
        var (a, b, c) = (servers[0], servers[1], servers[2]);
        // A single seat is free, so the checks below can tell whether it is held, taken or given
        // back.
        await List(a, "EF56", players: 1, max: 2);
        var seat = await b.ReserveSeatAsync("1", "EF56");
        Assert.Equal("127.0.0.1:7421", seat.Elsewhere?.Address);
        var reservation = seat.Elsewhere!.Value.Reservation;

        // Each of the three failed claims has one thing wrong: the server, the reservation, then
        // the first argument. None of them may use up the reservation, or the right claim after
        // them would fail.
        Assert.False(await c.ClaimSeatAsync("1", "EF56", reservation));
        Assert.False(await a.ClaimSeatAsync("1", "EF56", "0123456789abcdef"));
        Assert.False(await a.ClaimSeatAsync("2", "EF56", reservation));
        Assert.True(await a.ClaimSeatAsync("1", "EF56", reservation));
        Assert.False(await a.ClaimSeatAsync("1", "EF56", reservation));
        // Claiming turns the held seat into a taken one and frees nothing, so the room stays full
        // until the seat is released.
        Assert.Equal(JoinFailure.RoomFull, (await c.ReserveSeatAsync("1", "EF56")).Failure);

        await a.ReleaseSeatAsync("1", "EF56");
        Assert.NotNull((await c.ReserveSeatAsync("1", "EF56")).Room);
    }

    [Theory]
    [InlineData(MatchmakingMode.Fill, "FULLER")]
    [InlineData(MatchmakingMode.Spread, "EMPTIER")]
    public async Task Matchmaking_searches_every_server_s_rooms_by_filter_and_mode(MatchmakingMode mode, string chosen)
    {
        var (a, b, c) = (servers[0], servers[1], servers[2]);
        await List(a, "FULLER", players: 6, level: 3);
        await List(b, "EMPTIER", players: 2, level: 3);
        // Each of the next three rooms breaks one condition: its level, its visibility or its
        // lobby. All have more players than FULLER, so a search for the fullest room would pick
        // one of them if its condition were not checked.
        await List(b, "OTHER LEVEL", players: 8, level: 9);
        await List(b, "HIDDEN", players: 7, level: 3, visible: false);
        await List(a, "OTHER LOBBY", players: 7, level: 3, lobby: "side");

        var found = await c.ReserveMatchAsync("1", "main", RoomFilter.Parse("C0 > 2 AND C0 < 4")!, mode);
        Assert.Equal(chosen, found.Room?.Name);
        // The searching server has no rooms of its own, so a match must come with the address of
        // another.
        Assert.NotNull(found.Elsewhere);
        Assert.Null((await c.ReserveMatchAsync("1", "main", RoomFilter.Parse("C0 = 5")!, mode)).Room);
        Assert.Null((await c.ReserveMatchAsync("2", "main", RoomFilter.Parse("")!, mode)).Room);
    }

    [Theory]
    [InlineData(MatchmakingMode.Fill)]
    [InlineData(MatchmakingMode.Spread)]
    [InlineData(MatchmakingMode.Random)]
    public async Task A_search_looks_past_the_rooms_of_its_first_batch(MatchmakingMode mode)
    {
        var (a, b) = (servers[0], servers[1]);
        await Task.WhenAll(Enumerable.Range(0, 600).Select(i => List(a, $"OTHER{i}", players: 5, level: 9).AsTask()));
        // The room is given the player count that its mode likes least, 1 when filling and 9 when
        // spreading, against 5 in the others. A search by player count therefore reaches it only
        // after the 600 rooms that fail the filter.
        await List(a, "ONLY", players: mode == MatchmakingMode.Spread ? 9 : 1, level: 3);

        var found = await b.ReserveMatchAsync("1", "main", RoomFilter.Parse("C0 = 3")!, mode);
        Assert.Equal("ONLY", found.Room?.Name);
        // Looking further has a limit too: the search must not visit more rooms than MaxVisits.
        Assert.InRange(found.Visited, 1, MemoryRoomDirectory.MaxVisits);
    }

    [Fact]
    public async Task Friends_and_the_count_online_are_the_region_s()
    {
        var (a, b, c) = (servers[0], servers[1], servers[2]);
        await a.SetPresenceAsync(new Presence("1", "Ann", a.Self.ServerId, 1, "AB12"));
        await b.SetPresenceAsync(new Presence("1", "Bob", b.Self.ServerId, 7, ""));
        await c.SetPresenceAsync(new Presence("2", "Cid", c.Self.ServerId, 3, "XY99"));

        var friends = await c.FindFriendsAsync("1", ["ann", "Bob", "Cid"]);
        // "ann" finds Ann, and the answer repeats the name as it was asked for. Cid is online, but
        // under "2", and so counts as offline here.
        Assert.Equal(
            [new FriendInfo("ann", true, "AB12"), new FriendInfo("Bob", true, ""), new FriendInfo("Cid", false, "")],
            friends
        );

        // The number online is put together from what servers report in their heartbeats, so each
        // beats once before it is read.
        foreach (var server in servers)
            await server.BeatNowAsync();
        Assert.Equal(2, await c.CountOnlineAsync("1"));

        // The server and the number 7 are the same as when the presence was set.
        await b.ClearPresenceAsync("1", "Bob", b.Self.ServerId, 7);
        await b.BeatNowAsync();
        Assert.False((await a.FindFriendsAsync("1", ["Bob"]))[0].IsOnline);
        Assert.Equal(1, await c.CountOnlineAsync("1"));
    }

    [Fact]
    public async Task A_server_whose_heartbeat_lapses_leaves_with_its_rooms_and_users()
    {
        var (a, b, c) = (servers[0], servers[1], servers[2]);
        await List(a, "GONE", players: 1, level: 3);
        await List(b, "STAYS", players: 1, level: 3);
        await a.SetPresenceAsync(new Presence("1", "Ann", a.Self.ServerId, 1, "GONE"));
        await b.SetPresenceAsync(new Presence("1", "Bob", b.Self.ServerId, 1, "STAYS"));

        // The halt has to come first, or the server's next heartbeat could undo the lapse.
        await a.HaltAsync();
        await Lapse(a);
        await b.BeatNowAsync();

        Assert.Equal(JoinFailure.NoSuchRoom, (await c.ReserveSeatAsync("1", "GONE")).Failure);
        Assert.Equal([false, true], (await c.FindFriendsAsync("1", ["Ann", "Bob"])).Select(f => f.IsOnline));
        // One lucky draw would prove little. If the dead server's room were still listed beside
        // the other and as likely to be drawn, five draws would miss it once in 32 runs.
        for (var i = 0; i < 5; i++)
        {
            var found = await c.ReserveMatchAsync("1", "main", RoomFilter.Parse("")!, MatchmakingMode.Random);
            Assert.Equal("STAYS", found.Room?.Name);
        }
        Assert.NotEqual(a.Self, (await c.PlaceRoomAsync("1", "NEW")).Server);
        // A lapsed server cannot list rooms either, though its object still answers calls.
        Assert.False(await List(a, "LATE"));
    }

    [Fact]
    public async Task A_server_lists_its_rooms_and_players_again_when_Redis_has_lost_them()
    {
        var (a, b) = (servers[0], servers[1]);
        await List(a, "KEPT", players: 2, max: 4);
        await List(a, "SHUT");
        await a.UpdateAsync("1", "SHUT", new RoomUpdate(IsOpen: false));
        await List(a, "LEFT");
        await a.UnlistAsync("1", "LEFT");
        await a.SetPresenceAsync(new Presence("1", "Ann", a.Self.ServerId, 1, "KEPT"));
        // This raises the room to 3 of 4 in Redis, but the held seat is lost with the rest of the
        // data.
        await b.ReserveSeatAsync("1", "KEPT");

        // The client library refuses to flush a database unless the connection allows admin
        // commands.
        using (var redis = await ConnectionMultiplexer.ConnectAsync(database + ",allowAdmin=true"))
            await redis.GetServer(redis.GetEndPoints()[0]).FlushDatabaseAsync(1);
        // A server knows its own rooms and players, so its heartbeat can list them again. LEFT was
        // taken off the list before the loss and must not come back.
        await a.BeatNowAsync();
        await b.BeatNowAsync();

        Assert.Equal(new FriendInfo("Ann", true, "KEPT"), (await b.FindFriendsAsync("1", ["Ann"]))[0]);
        Assert.Equal(JoinFailure.RoomClosed, (await b.ReserveSeatAsync("1", "SHUT")).Failure);
        Assert.Equal(JoinFailure.NoSuchRoom, (await b.ReserveSeatAsync("1", "LEFT")).Failure);
        // The room returns with the 2 players that its own server knows of. Two more seats fill it
        // to 4, and the third request is refused.
        Assert.NotNull((await b.ReserveSeatAsync("1", "KEPT")).Room);
        Assert.NotNull((await b.ReserveSeatAsync("1", "KEPT")).Room);
        Assert.Equal(JoinFailure.RoomFull, (await b.ReserveSeatAsync("1", "KEPT")).Failure);
    }

    [Fact]
    public async Task A_seat_or_room_that_a_late_answer_left_behind_is_put_right_by_its_server_s_heartbeat()
    {
        var (a, b) = (servers[0], servers[1]);
        // Its heartbeats come when the test asks for them.
        await a.HaltAsync();
        using var redis = await ConnectionMultiplexer.ConnectAsync(database);
        var db = redis.GetDatabase();
        // Builds the same key as the directory does, so that the test can change a room behind the
        // servers' backs. The name is encoded as in the other calls.
        string Key(string name) =>
            $"{{quillmarch}}:room:{RedisRoomDirectory.Hex("1")}:{RedisRoomDirectory.Encode(name)}";

        // A seat taken by a call whose answer came after the server had given up on it.
        await List(a, "KEPT", players: 1, max: 2);
        // Redis now counts 2 of 2 players while the server knows of 1. The heartbeat brings the
        // count back to the server's own, which frees the seat.
        await db.HashIncrementAsync(Key("KEPT"), "players");
        Assert.Equal(JoinFailure.RoomFull, (await b.ReserveSeatAsync("1", "KEPT")).Failure);
        await a.BeatNowAsync();
        Assert.NotNull((await b.ReserveSeatAsync("1", "KEPT")).Room);

        // But a seat that a's own player took just before a counted its rooms is kept: its answer, or the player, may
        // not have reached a's count yet, and giving the seat again would put one player too many in the room.
        await List(a, "NEAR", players: 1, max: 2);
        // The seat is taken through the directory's own script in the name of server a, but a's
        // object never hears of it, as if the answer were still on its way.
        await db.ScriptEvaluateAsync(
            LobbyScripts.Reserve,
            [LobbyScripts.ServersKey],
            [
                RedisRoomDirectory.Hex("1"),
                RedisRoomDirectory.Encode("NEAR"),
                "",
                10_000,
                RedisRoomDirectory.Hex(a.Self.ServerId),
            ]
        );
        await a.BeatNowAsync();
        Assert.Equal(JoinFailure.RoomFull, (await b.ReserveSeatAsync("1", "NEAR")).Failure);

        // A room listed by such a call: a's server never opened it, but its answer may yet be on the way for a while.
        await db.ScriptEvaluateAsync(
            LobbyScripts.Create,
            [LobbyScripts.ServersKey],
            [
                RedisRoomDirectory.Hex("1"),
                RedisRoomDirectory.Encode("GHOST"),
                RedisRoomDirectory.Hex(a.Self.ServerId),
                RedisRoomDirectory.Hex("main"),
                "1",
                10,
                1,
                "GHOST",
                "",
            ]
        );
        await a.BeatNowAsync();
        // The heartbeat has just left the unknown room in place because it is new.
        Assert.NotNull((await b.ReserveSeatAsync("1", "GHOST")).Room);
        // Setting its time to 1 makes the room look very old, so its newness no longer protects
        // it.
        await db.HashSetAsync(Key("GHOST"), "at", 1);

        // A heartbeat that reaches Redis past its deadline tells too little of the server's rooms to take any out.
        await db.ScriptEvaluateAsync(
            LobbyScripts.Heartbeat,
            [LobbyScripts.ServersKey],
            [RedisRoomDirectory.Hex(a.Self.ServerId), 5000, a.Self.Address, 0, "0", 3000, 1, 0]
        );
        Assert.NotNull((await b.ReserveSeatAsync("1", "GHOST")).Room);
        // A heartbeat in good time does take the old, unknown room out, and the name is then free
        // for another server.
        await a.BeatNowAsync();
        Assert.Equal(JoinFailure.NoSuchRoom, (await b.ReserveSeatAsync("1", "GHOST")).Failure);
        Assert.True(await List(b, "GHOST"));
    }

    [Fact]
    public async Task New_rooms_go_to_the_server_that_holds_fewest_and_takes_players()
    {
        var (a, b, c) = (servers[0], servers[1], servers[2]);
        await List(a, "ONE");
        await List(b, "TWO");
        // The first two servers hold one room each and the third none, so the new room goes to the
        // third.
        Assert.Equal(c.Self, (await a.PlaceRoomAsync("1", "THREE")).Server);

        c.IsDraining = true;
        // The other servers learn of the draining through this heartbeat.
        await c.BeatNowAsync();
        await List(a, "FOUR");
        // The second server has one room against the first one's two. The draining server may
        // still ask, but is sent elsewhere.
        Assert.Equal(b.Self, (await c.PlaceRoomAsync("1", "FIVE")).Server);
    }

    [Fact]
    public async Task A_room_on_its_way_counts_once_and_every_creator_of_its_name_goes_to_one_server()
    {
        // Each room's creators ask every server at once, as the ten players of a named room would.
        var placements = await Task.WhenAll(
            Enumerable.Range(0, 300).Select(i => servers[i % 3].PlaceRoomAsync("1", $"ROOM{i / 10}").AsTask())
        );
        // The calls were made in order, ten for each name, and WhenAll keeps that order, so each
        // chunk holds the answers for one room.
        foreach (var room in placements.Chunk(10))
            Assert.Single(room.Select(placement => placement.Server).Distinct());
        // The 300 calls stand for 30 rooms. Spread evenly, that is 10 rooms or 100 answers for
        // each server, which works only if ten creators of a name add one room to its server's
        // count and not ten.
        Assert.All(
            servers,
            server => Assert.Equal(10, placements.Count(placement => placement.Server == server.Self) / 10)
        );

        // Listed, a room counts once among its server's rooms, and its name is taken for every later creator.
        var first = servers.Single(server => server.Self == placements[0].Server);
        Assert.True(await List(first, "ROOM0"));
        Assert.Equal(new RoomPlacement(null, IsNameTaken: true), await servers[1].PlaceRoomAsync("1", "room0"));
        // The servers are level again at 10 rooms each, so three new rooms must go one to each.
        var next = await Task.WhenAll(
            Enumerable.Range(0, 3).Select(i => servers[i].PlaceRoomAsync("1", $"MORE{i}").AsTask())
        );
        Assert.Equal(
            servers.Select(server => server.Self.ServerId).Order(),
            next.Select(placement => placement.Server!.ServerId).Order()
        );

        // A server that begins to drain loses the rooms still on their way to it.
        var draining = servers.Single(server => server.Self == placements[10].Server);
        draining.IsDraining = true;
        await draining.BeatNowAsync();
        // Answer 10 belongs to ROOM1, which had been promised to the draining server. Asking again
        // must give it a new home.
        Assert.NotEqual(draining.Self, (await first.PlaceRoomAsync("1", "ROOM1")).Server);
    }

    [Fact]
    public async Task Names_reach_Redis_only_as_their_encoding()
    {
        var a = servers[0];
        // The names hold a wildcard, the separator used in keys, a copy of a key, control
        // characters, letters beyond ASCII and quotes. Used as they stand in a key or a script,
        // they could be taken for something else.
        string[] names = ["*", "a:b", "{quillmarch}:servers", "\n\r\0FLUSHALL", "ÄØ名前", "' or 1 --"];
        foreach (var name in names)
            Assert.True(await List(a, name));
        // The lower-case form differs only in letters beyond ASCII and still counts as the same
        // name.
        Assert.False(await List(a, names[4].ToLowerInvariant()));
        foreach (var name in names)
            Assert.Equal(name, (await servers[1].ReserveSeatAsync("1", name)).Room?.Name);

        using var redis = await ConnectionMultiplexer.ConnectAsync(database);
        var keys = redis.GetServer(redis.GetEndPoints()[0]).Keys(database: 1).Select(key => (string)key!).ToList();
        // After the prefix and a lower-case word a key may hold only hexadecimal digits between
        // colons, so no raw name can be part of it.
        Assert.All(keys, key => Assert.Matches(@"^\{quillmarch\}:[a-z]+(:[0-9A-F]+)*$", key));
    }

    [Fact]
    public async Task Calls_fail_at_once_as_unavailable_while_Redis_is_away_and_work_when_it_is_back()
    {
        using var relay = new Relay(SharedRedis.Address);
        // This server reaches Redis only through the relay, so cutting the relay takes Redis away
        // from it alone.
        await using var cut = await SharedRedis.JoinAsync($"{relay.Address},defaultDatabase=1");
        Assert.True(await List(cut, "RELAYED"));

        relay.Cut();
        await Assert.ThrowsAsync<DirectoryUnavailableException>(() => cut.CountOnlineAsync("1").AsTask());
        await Assert.ThrowsAsync<DirectoryUnavailableException>(() => cut.ReserveSeatAsync("1", "RELAYED").AsTask());

        relay.Restore();
        var answered = false;
        // The connection comes back in its own time, so the call is tried up to 100 times with 0.1
        // seconds after each failure, about 10 seconds of waiting. Only the unavailable error is
        // tried again; any other ends the test.
        for (var tries = 0; tries < 100 && !answered; tries++)
        {
            try
            {
                answered = (await cut.ReserveSeatAsync("1", "RELAYED")).Room is not null;
            }
            catch (DirectoryUnavailableException)
            {
                await Task.Delay(100);
            }
        }
        Assert.True(answered);
    }

    /// <summary>
    /// Lists a room as belonging to the server that is asked, with the level stored as C0, the
    /// property that the filters test. The result is false if the name is taken or the server has
    /// lapsed.
    /// </summary>
    private static ValueTask<bool> List(
        RedisRoomDirectory server,
        string name,
        int players = 1,
        int max = 10,
        int level = 3,
        bool visible = true,
        string lobby = "main"
    ) =>
        server.ListAsync(
            new RoomListing(
                name,
                "1",
                lobby,
                visible,
                IsOpen: true,
                max,
                players,
                new Dictionary<string, int> { ["C0"] = level },
                server.Self.ServerId
            )
        );

    /// <summary>
    /// Overwrites the server's score in the sorted set of servers with 1, a time long past, so that
    /// the others see its heartbeat as overdue without the test having to wait.
    /// </summary>
    private async Task Lapse(RedisRoomDirectory server)
    {
        using var redis = await ConnectionMultiplexer.ConnectAsync(database);
        await redis
            .GetDatabase()
            .SortedSetAddAsync(LobbyScripts.ServersKey, RedisRoomDirectory.Hex(server.Self.ServerId), 1);
    }
}
