/*
 * Exercises what a player can do outside a room: filters, matchmaking, joining by code, friends,
 * the online count and fetching the configuration, and also how new rooms are spread over workers.
 * Most tests bring guests into a venue, let it run after each request, and read the result from
 * the guest's client. LateDirectory stands in where the count online must arrive later than it was
 * asked for.
 */
namespace Quillmarch.Rooms.Tests;

public sealed class LobbyTests
{
    private readonly Venue venue = new(
        new ServerOptions { Configuration = """{"SendRate":20}""", MaxConnections = 12 }
    );

    /// <summary>
    /// The room has C0 = 5 and C1 = 100, and null means that Parse refused the text. AND binds
    /// tighter than OR: "C0 = 5 OR C0 = 1 AND C1 = 0" passes by its first part, while with brackets
    /// around the OR it fails on C1. A comparison with a missing key fails, even "C9 != 1". Eight
    /// comparisons are accepted and nine refused, as is a number that does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("C0 > 4 AND C0 < 6", true)]
    [InlineData("C0 > -1 AND C0 < 5", false)]
    [InlineData("C0>=5 and C1<=100 AND C1 <> 7", true)]
    [InlineData("C0 = 5 OR C0 = 1 AND C1 = 0", true)]
    [InlineData("(C0 = 5 OR C0 = 1) AND C1 = 0", false)]
    [InlineData("C9 != 1", false)]
    [InlineData("C0 >", null)]
    [InlineData("(C0 = 5", null)]
    [InlineData("C0 = 5 OR 1 = 1", null)]
    [InlineData("C0 = 5; DROP", null)]
    [InlineData("C0 < 99999999999", null)]
    [InlineData("C0 = 1 OR C0 = 2 OR C0 = 3 OR C0 = 4 OR C0 = 5 OR C0 = 6 OR C0 = 7 OR C0 = 8", true)]
    [InlineData("C0 = 1 OR C0 = 2 OR C0 = 3 OR C0 = 4 OR C0 = 5 OR C0 = 6 OR C0 = 7 OR C0 = 8 OR C0 = 9", null)]
    public void A_filter_passes_or_fails_a_room_or_is_refused(string filter, bool? expected) =>
        Assert.Equal(
            expected,
            RoomFilter
                .Parse(filter)
                ?.Passes(key =>
                    key switch
                    {
                        "C0" => 5,
                        "C1" => 100,
                        _ => null,
                    }
                )
        );

    [Fact]
    public void Matchmaking_finds_only_visible_rooms_with_space_whose_shown_properties_pass()
    {
        // Each of the first five rooms has level 5 but fails one other condition: it is hidden,
        // full, not showing C0, in another lobby, or of another version. NEAR meets them all
        // except for its level of 6, so "C0 = 5" finds nothing and the wider range finds NEAR
        // alone.
        venue.Host("PRIVATE", Level(5) with { IsVisible = false });
        venue.Host("FULL", Level(5) with { MaxPlayers = 1 });
        venue.Host("UNSHOWN", Level(5) with { LobbyProperties = [] });
        venue.Host("ELSEWHERE", Level(5) with { Lobby = "other" });
        venue.Then(venue.Arrive(version: "2"), client => client.CreateRoom("NEWER", Level(5)));
        venue.Host("NEAR", Level(6));

        var seeker = venue.Then(
            venue.Arrive(),
            client => client.JoinRandomRoom("main", "C0 = 5", MatchmakingMode.Random)
        );
        Assert.Equal(JoinFailure.NoMatch, seeker.Failure);

        venue.Then(seeker, client => client.JoinRandomRoom("main", "C0 > 3 AND C0 < 7", MatchmakingMode.Random));
        Assert.Equal("NEAR", seeker.Client.Room?.Name);
    }

    /// <summary>
    /// QUIET has one player and BUSY two, so filling picks BUSY and spreading picks QUIET. A mode
    /// number that is not defined is treated as Fill.
    /// </summary>
    [Theory]
    [InlineData(MatchmakingMode.Fill, "BUSY")]
    [InlineData(MatchmakingMode.Spread, "QUIET")]
    [InlineData((MatchmakingMode)9, "BUSY")]
    public void The_mode_chooses_among_suitable_rooms(MatchmakingMode mode, string expected)
    {
        venue.Host("QUIET");
        venue.Host("BUSY");
        venue.Join("BUSY");
        Assert.Equal(
            expected,
            venue.Then(venue.Arrive(), client => client.JoinRandomRoom("", "", mode)).Client.Room?.Name
        );
    }

    [Fact]
    public void A_code_opens_a_private_room_until_it_is_full_or_empty()
    {
        var host = venue.Host("AB12", Level(3) with { IsVisible = false, MaxPlayers = 2 }, "ANN");
        var changes = new RoomProperties();
        changes.Set("map0", "Quarry");
        // Set after the room was created, so the guest who joins next must be given both the
        // creation's C0 and this later change.
        venue.Then(host, client => client.SetProperties(changes));

        // The code is typed in lower case; the room keeps the name it was created with.
        var guest = venue.Join("ab12");
        var room = guest.Client.Room!;
        Assert.Equal(("AB12", "ANN", false), (room.Name, room.Master.NickName, room.IsVisible));
        Assert.True(
            room.Properties.Contains("C0") && room.Properties.TryGetString("map0", out var map) && map == "Quarry"
        );
        // Host and guest fill both seats. The name stays taken while the room exists, and the room
        // goes when the last member leaves, not when its creator does.
        Assert.Equal(JoinFailure.RoomFull, venue.Join("AB12").Failure);
        Assert.Equal(JoinFailure.NameTaken, venue.Host("AB12").Failure);

        venue.Then(host, client => client.Disconnect());
        venue.Then(guest, client => client.Disconnect());
        Assert.Equal(JoinFailure.NoSuchRoom, venue.Join("AB12").Failure);
    }

    [Fact]
    public void Friends_and_the_online_count_cover_the_same_version_only()
    {
        venue.Host("AB12", name: "ANN");
        venue.Arrive("BOB");
        venue.Arrive("CAT", version: "2");

        var asker = venue.Then(venue.Arrive(), client => client.FindFriends(["ann", "BOB", "CAT"])).Client;

        // The answer keeps the asker's spelling and order. CAT plays version "2" and so appears
        // offline, and the count of 3 is ANN, BOB and the asker.
        Assert.Equal([new("ann", true, "AB12"), new("BOB", true, ""), new FriendInfo("CAT", false, "")], asker.Friends);
        Assert.Equal(3, asker.PlayersOnline);
    }

    [Fact]
    public void A_directory_that_answers_later_is_asked_for_the_count_online_now_and_then_not_at_every_ping()
    {
        var directory = new LateDirectory();
        var shared = new Venue(new ServerOptions { Directory = directory });
        var players = Enumerable.Range(0, 8).Select(i => shared.Arrive($"P{i}")).ToList();
        for (var second = 0; second < 10 && players.Any(player => player.Client.PlayersOnline != 8); second++)
        {
            // Running first lets the server put its questions; the answers given after it reach
            // the players in a later run. Ten rounds are allowed for all eight to see the full
            // count.
            shared.Run(1);
            directory.Answer();
        }
        Assert.All(players, player => Assert.Equal(8, player.Client.PlayersOnline));

        // Counting starts only now, so the questions asked while the players were arriving do not
        // matter.
        var asked = directory.CountsAsked;
        shared.Run(10);
        // Eight players ping some eighty times in ten seconds.
        Assert.InRange(directory.CountsAsked - asked, 1, 25);
    }

    [Fact]
    public void The_configuration_is_handed_out_without_entering_the_lobby()
    {
        using var fetch = new ConfigurationFetch(venue.Network.AddClient(), "");
        string? text;
        // Poll returns false until the text has arrived, and the venue has to run in between for
        // anything to travel.
        while (!fetch.Poll(out text))
            venue.Run();
        Assert.Equal("""{"SendRate":20}""", text);
    }

    /// <summary>
    /// The venue takes 12 connections, so the thirteenth arrival is the one turned away.
    /// </summary>
    [Fact]
    public void A_full_server_says_so() =>
        Assert.Equal(
            DisconnectReason.ServerFull,
            Enumerable.Range(0, 13).Select(_ => venue.Arrive()).ToList()[^1].Disconnection
        );

    /// <summary>
    /// Naming C0 in LobbyProperties is what lets a filter see it; setting the property alone does
    /// not.
    /// </summary>
    private static RoomOptions Level(int level)
    {
        var options = new RoomOptions { Lobby = "main", LobbyProperties = ["C0"] };
        options.Properties.Set("C0", level);
        return options;
    }
}

/// <summary>
/// Checks which worker a new room is given as connections fill the workers and leave them again.
/// </summary>
public sealed class RoomPlacementTests
{
    [Fact]
    public void New_rooms_fill_one_worker_to_its_share_before_the_next_and_a_worker_that_empties_takes_them_again()
    {
        // Every room below holds two players, so a share of 4 connections is two rooms to a
        // worker: A and B on 0, C and D on 1, E and F on 2.
        var venue = new Venue(new ServerOptions { Workers = 3, ConnectionsPerWorker = 4 });
        string[] names = ["A", "B", "C", "D", "E", "F"];
        // ToList makes the rooms at once and in order; the placement depends on which came first.
        var hosts = names.Select(name => (venue.Host(name), venue.Join(name))).ToList();
        int WorkerOf(string room) => venue.Network.Server.Find("1", room)!.Worker.Number;
        Assert.Equal([0, 0, 1, 1, 2, 2], names.Select(WorkerOf));

        // With A's two players gone, worker 0 still runs B but is below its share again, so G goes
        // there.
        hosts[0].Item1.Client.Disconnect();
        hosts[0].Item2.Client.Disconnect();
        venue.Run();
        venue.Host("G");
        Assert.Equal(0, WorkerOf("G"));
    }
}

/// <summary>
/// A directory in memory whose count online answers later, as a shared one over the network does: when the test says,
/// on the test's thread, so that the answer has landed however busy the machine's thread pool is.
/// </summary>
internal sealed class LateDirectory : IRoomDirectory
{
    private readonly MemoryRoomDirectory inner = new();
    /// <summary>
    /// Questions not yet answered. Guarded by its own lock, since the server may ask from a thread
    /// other than the test's.
    /// </summary>
    private readonly List<(string Version, TaskCompletionSource<int> Answer)> waiting = [];
    private int countsAsked;

    public int CountsAsked => Volatile.Read(ref countsAsked);

    public ValueTask<int> CountOnlineAsync(string version)
    {
        Interlocked.Increment(ref countsAsked);
        var answer = new TaskCompletionSource<int>();
        lock (waiting)
            waiting.Add((version, answer));
        // The task stays incomplete until Answer is called, so the caller cannot have the count at
        // once.
        return new ValueTask<int>(answer.Task);
    }

    /// <summary>Answers every count asked so far with the count as it stands now.</summary>
    public void Answer()
    {
        List<(string Version, TaskCompletionSource<int> Answer)> asked;
        lock (waiting)
        {
            // The questions are taken out under the lock and answered outside it. SetResult may
            // run the waiting code on this thread, and if that asks again, the new question goes
            // into the emptied list and waits for the next call.
            asked = [.. waiting];
            waiting.Clear();
        }
        foreach (var (version, answer) in asked)
            answer.SetResult(inner.CountOnlineAsync(version).Result);
    }

    /// <summary>
    /// From here on the calls go straight to the directory in memory; the count online is the one
    /// that is held back.
    /// </summary>
    public ValueTask<bool> ListAsync(RoomListing room) => inner.ListAsync(room);

    public ValueTask UpdateAsync(string version, string name, RoomUpdate update) =>
        inner.UpdateAsync(version, name, update);

    public ValueTask UnlistAsync(string version, string name) => inner.UnlistAsync(version, name);

    public ValueTask<SeatReservation> ReserveSeatAsync(string version, string name) =>
        inner.ReserveSeatAsync(version, name);

    public ValueTask<MatchReservation> ReserveMatchAsync(
        string version,
        string lobby,
        RoomFilter filter,
        MatchmakingMode mode
    ) => inner.ReserveMatchAsync(version, lobby, filter, mode);

    public ValueTask ReleaseSeatAsync(string version, string name) => inner.ReleaseSeatAsync(version, name);

    public ValueTask SetPresenceAsync(Presence presence) => inner.SetPresenceAsync(presence);

    public ValueTask ClearPresenceAsync(string version, string userId, string serverId, long connection) =>
        inner.ClearPresenceAsync(version, userId, serverId, connection);

    public ValueTask<IReadOnlyList<FriendInfo>> FindFriendsAsync(string version, IReadOnlyList<string> userIds) =>
        inner.FindFriendsAsync(version, userIds);
}
