/*
 * Checks the in-memory room directory by calling it directly, with no server or clients. The
 * search tests fill it from one seeded set of listings: one compares the room found with a plain
 * scan of the same list, the other bounds how many rooms a search visited. The remaining tests
 * walk a single room, or a few connections, through a sequence in which each call depends on the
 * seats, properties and presence left by those before it.
 */
namespace Quillmarch.Rooms.Tests;

public sealed class DirectoryTests
{
    private const int Rooms = 600;

    /// <summary>
    /// The last cases probe the edges of the integer range and an empty interval: nothing lies
    /// above 2147483647, below -2147483648, or both above and below 3. A search that turned
    /// "greater than" into "from the next value on" would overflow there.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("C0 = 5")]
    [InlineData("C0 > 4 AND C0 < 6 AND C1 > 20 AND C1 < 60")]
    [InlineData("C0 != 5 AND C1 <= 3")]
    [InlineData("C1 >= 95 OR C0 = 7 AND C1 < 10")]
    [InlineData("(C0 = 1 OR C0 = 2) AND (C1 = 3 OR C1 < 0 OR C2 = 1)")]
    [InlineData("C2 = 1 AND C0 > 2147483647")]
    [InlineData("C0 < -2147483648 OR C9 = 1")]
    [InlineData("C0 > 3 AND C0 < 3")]
    public async Task A_search_chooses_what_a_scan_of_every_room_would(string text)
    {
        var directory = new MemoryRoomDirectory();
        var listings = Listings().ToList();
        foreach (var listing in listings)
            Assert.True(await directory.ListAsync(listing));
        var filter = RoomFilter.Parse(text)!;

        // The expected answer comes from the definition, without an index: visible, in the lobby,
        // with space, and passing the filter. A key that a room does not show is given to the
        // filter as null.
        var passing = listings
            .Where(room => room.IsVisible && room.Lobby == "main" && room.HasSpace)
            .Where(room => filter.Passes(key => room.LobbyProperties.TryGetValue(key, out var v) ? v : null))
            .ToList();
        var fullest = passing.Count == 0 ? 0 : passing.Max(room => room.PlayerCount);
        var found = (await directory.ReserveMatchAsync("1", "main", filter, MatchmakingMode.Fill));

        if (passing.Count == 0)
            Assert.Null(found.Room);
        else
        {
            // Single throws unless the found room is among the passing ones, so this line checks
            // that the room qualifies as well as that it is one of the fullest. Several rooms may
            // tie, so the name itself is not fixed.
            Assert.Equal(fullest, passing.Single(room => room.Name == found.Room?.Name).PlayerCount);
            // The listing returned already counts the seat just reserved, hence one more than in
            // the scan.
            Assert.Equal(fullest + 1, found.Room!.PlayerCount);
        }
    }

    /// <summary>
    /// Levels take 10 values and ratings 100, so among 600 rooms one level admits about 60 and one
    /// rating about 6. A limit of 40 for "C0 = 5 AND C1 = 50" therefore holds only if the search
    /// goes by the rating. No listing shows C3 or C4, so that search must visit nothing.
    /// </summary>
    [Theory]
    [InlineData("C0 = 5 AND C1 = 50", 40)]
    [InlineData("C0 > -100000 AND C0 < 100000 AND C1 = 7 AND C2 = 9 AND C0 = 3", 60)]
    [InlineData("C0 = 1 AND C0 = 2 AND C0 = 3 AND C0 = 4 AND C1 = 1 AND C1 = 2 AND C1 = 3 AND C1 = 4", 5)]
    [InlineData("C3 = 1 OR C4 = 1", 0)]
    public async Task A_search_looks_at_the_rooms_its_narrowest_comparison_admits(string text, int atMost)
    {
        var directory = new MemoryRoomDirectory();
        foreach (var listing in Listings())
            await directory.ListAsync(listing);
        var found = (await directory.ReserveMatchAsync("1", "main", RoomFilter.Parse(text)!, MatchmakingMode.Fill));
        Assert.InRange(found.Visited, 0, atMost);
    }

    [Fact]
    public async Task Seats_are_taken_once_and_a_changed_room_is_found_by_its_new_values()
    {
        var directory = new MemoryRoomDirectory();
        var room = Listing("AB12", level: 3, players: 1, max: 2);
        Assert.True((await directory.ListAsync(room)));
        // Names are compared without regard to case, so the second listing is a duplicate and is
        // refused.
        Assert.False((await directory.ListAsync(room with { Name = "ab12" })));

        // The room starts with 1 of 2 seats taken; this reservation takes the last one, and the
        // next finds it full. Under version "2" the same name does not exist.
        Assert.Equal(2, (await directory.ReserveSeatAsync("1", "ab12")).Room?.PlayerCount);
        Assert.Equal(JoinFailure.RoomFull, (await directory.ReserveSeatAsync("1", "AB12")).Failure);
        Assert.Equal(JoinFailure.NoSuchRoom, (await directory.ReserveSeatAsync("2", "AB12")).Failure);
        // Gives the seat back, so that the failed match below is due to the level and not to a
        // full room.
        await directory.ReleaseSeatAsync("1", "AB12");

        var level = RoomFilter.Parse("C0 = 4")!;
        Assert.Null((await directory.ReserveMatchAsync("1", "main", level, MatchmakingMode.Fill)).Room);
        await directory.UpdateAsync(
            "1",
            "AB12",
            new RoomUpdate(LobbyProperties: new Dictionary<string, int> { ["C0"] = 4 })
        );
        Assert.Equal("AB12", (await directory.ReserveMatchAsync("1", "main", level, MatchmakingMode.Fill)).Room?.Name);

        // The match above took the last seat again. Without this release the next refusal could be
        // for a full room and not for a closed one.
        await directory.ReleaseSeatAsync("1", "AB12");
        await directory.UpdateAsync("1", "AB12", new RoomUpdate(IsOpen: false));
        Assert.Equal(JoinFailure.RoomClosed, (await directory.ReserveSeatAsync("1", "AB12")).Failure);
        Assert.Null((await directory.ReserveMatchAsync("1", "main", level, MatchmakingMode.Fill)).Room);

        await directory.UnlistAsync("1", "AB12");
        Assert.Equal(JoinFailure.NoSuchRoom, (await directory.ReserveSeatAsync("1", "AB12")).Failure);
    }

    [Fact]
    public async Task Presence_counts_each_connection_and_names_a_room_of_the_user()
    {
        var directory = new MemoryRoomDirectory();
        // ANN has two connections, on servers "a" and "b", and her name differs in case between
        // them. The answer repeats the name as it was asked for and gives the room of the
        // connection that is in one. BOB is online under another version, so he counts as absent.
        await directory.SetPresenceAsync(new("1", "ANN", "a", 1, ""));
        await directory.SetPresenceAsync(new("1", "ann", "b", 1, "ROOM"));
        await directory.SetPresenceAsync(new("2", "BOB", "a", 2, ""));
        Assert.Equal(
            [new("Ann", true, "ROOM"), new FriendInfo("BOB", false, "")],
            (await directory.FindFriendsAsync("1", ["Ann", "BOB"]))
        );

        // Clearing the same connection twice must take it off once: the one on server "a" stays,
        // which leaves a count of 1 and no room.
        await directory.ClearPresenceAsync("1", "ANN", "b", 1);
        await directory.ClearPresenceAsync("1", "ANN", "b", 1);
        Assert.Equal(1, (await directory.CountOnlineAsync("1")));
        Assert.Equal(new FriendInfo("ann", true, ""), (await directory.FindFriendsAsync("1", ["ann"]))[0]);
    }

    /// <summary>Rooms of many levels and ratings; some hidden, full, in another lobby or showing other keys.</summary>
    private static IEnumerable<RoomListing> Listings()
    {
        // The fixed seed gives both search tests the same rooms on each run.
        var random = new Random(7);
        for (var i = 0; i < Rooms; i++)
        {
            // Players run from 1 to 9 against a maximum of 8, so two rooms in nine have no space.
            var room = Listing($"R{i}", random.Next(10), players: i % 9 + 1, max: 8, rating: random.Next(100));
            yield return (i % 7) switch
            {
                0 => room with { IsVisible = false },
                1 => room with { Lobby = "other" },
                2 => room with { LobbyProperties = new Dictionary<string, int> { ["C2"] = i % 3 } },
                _ => room,
            };
        }
    }

    private static RoomListing Listing(string name, int level, int players, int max, int rating = 0) =>
        new(
            name,
            "1",
            "main",
            true,
            true,
            max,
            players,
            new Dictionary<string, int> { ["C0"] = level, ["C1"] = rating },
            "a"
        );
}
