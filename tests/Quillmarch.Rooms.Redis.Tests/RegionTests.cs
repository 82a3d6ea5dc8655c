/*
 * Runs room server processes against a shared Redis and checks what players see of the lobby
 * across them, including after a killed server, a draining one and a Redis outage. Region starts
 * the servers and holds the players, whose clients receive and flush only while RunUntil or Run
 * steps them, so requests are followed by such a wait. A wait longer than 60 seconds fails the
 * test. Each test uses its own Redis database number, which keeps the lobbies apart.
 */
using System.Diagnostics;

namespace Quillmarch.Rooms.Redis.Tests;

/// <summary>Three real servers on one Redis, and players that reach them over UDP.</summary>
public sealed class RegionTests
{
    [Fact]
    public void Rooms_codes_friends_and_the_count_online_are_the_region_s()
    {
        using var region = new Region(3, SharedRedis.Address, database: 2);

        // Quick games, first reaching the servers in turn, fill rooms on all three and never one beyond its size.
        var crowd = Enumerable.Range(0, 45).Select(i => region.Connect(i % 3, $"P{i}")).ToList();
        // Waiting for each player to be in a room lets the next one find it. A player answered
        // NoMatch creates a room for 10, so 45 players need at least five rooms.
        foreach (var player in crowd)
        {
            player.QuickGame();
            region.RunUntil(() => player.IsInRoom);
        }
        Assert.All(crowd.GroupBy(player => player.Client.Room!.Name), room => Assert.InRange(room.Count(), 1, 10));
        Assert.Equal(region.Addresses.ToHashSet(), crowd.Select(player => player.Client.ServerAddress!).ToHashSet());

        // A room created through one server is joined by its code through another, and its creator found by a third.
        var ann = region.Connect(0, "Ann");
        ann.Create("AB12");
        region.RunUntil(() => ann.IsInRoom);
        var bob = region.Connect(1, "Bob");
        // The code is asked for in lower case, and the friend search below asks for "ann", so both
        // lookups must ignore case.
        bob.Join("ab12");
        var cid = region.Connect(2, "Cid");
        cid.Client.FindFriends(["ann", "Nobody"]);
        region.RunUntil(() => bob.IsInRoom && cid.Client.Friends.Count == 2);
        Assert.Equal(ann.Client.ServerAddress, bob.Client.ServerAddress);
        Assert.Equal(
            [ann.Client.LocalPlayer.UserId, bob.Client.LocalPlayer.UserId],
            bob.Client.Room!.Players.Select(player => player.UserId)
        );
        Assert.Equal([new("ann", true, "AB12"), new("Nobody", false, "")], cid.Client.Friends);
        cid.Join(cid.Client.Friends[0].RoomName);
        region.RunUntil(() => cid.IsInRoom && ann.Client.Room!.Players.Count == 3);

        // Another game version sees none of it.
        var old = region.Connect(1, "Old", version: "0");
        old.Join("AB12");
        region.RunUntil(() => old.Failure is not null);
        Assert.Equal(JoinFailure.NoSuchRoom, old.Failure);

        // The crowd of 45 plus Ann, Bob and Cid makes 48; Old is connected too, but under another
        // version, and must not be counted.
        region.RunUntil(() => cid.Client.PlayersOnline == 48);
        Assert.DoesNotContain(region.Players, player => player.Disconnection is not null);
    }

    [Fact]
    public void A_server_that_dies_leaves_the_region_and_one_that_drains_takes_no_new_rooms()
    {
        using var region = new Region(3, SharedRedis.Address, database: 3);
        var hosts = Enumerable
            .Range(0, 6)
            .Select(i =>
            {
                var host = region.Connect(i % 3, $"Host{i}");
                host.Create($"ROOM{i}");
                return host;
            })
            .ToList();
        region.RunUntil(() => hosts.All(host => host.IsInRoom));
        // Looked up from where host 0 ended up, since a room need not be on the server its creator
        // first reached.
        var doomed = region.Addresses.IndexOf(hosts[0].Client.ServerAddress!);
        var survivors = hosts.Where(host => host.Client.ServerAddress != region.Addresses[doomed]).ToList();
        var gone = hosts.Except(survivors).First();

        // Its players and rooms leave the lobby together, once its heartbeat has lapsed.
        region.Kill(doomed);
        var sinceKill = Stopwatch.StartNew();
        var seeker = region.Connect((doomed + 1) % 3, "Seeker");
        // The question is put again on every pass, and the nested Run steps all players for 0.2
        // seconds so that an answer can arrive. The pattern needs exactly one friend, offline, so
        // an empty list keeps the wait going.
        region.RunUntil(() =>
        {
            seeker.Client.FindFriends([gone.Client.LocalPlayer.UserId]);
            region.Run(0.2);
            return seeker.Client.Friends is [{ IsOnline: false }];
        });
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"Gone from the lobby {sinceKill.Elapsed.TotalSeconds:F1} s after the kill"
        );
        seeker.Join(gone.Client.Room!.Name);
        region.RunUntil(() => seeker.Failure is not null);
        Assert.Equal(JoinFailure.NoSuchRoom, seeker.Failure);

        // Nobody is sent to it any more, and the others' players noticed nothing.
        var late = Enumerable.Range(0, 6).Select(i => region.Connect((doomed + 1 + i % 2) % 3, $"Late{i}")).ToList();
        late.ForEach(player => player.QuickGame());
        region.RunUntil(() => late.All(player => player.IsInRoom));
        Assert.DoesNotContain(late, player => player.Client.ServerAddress == region.Addresses[doomed]);
        // A sender hears its own event, so a count above zero shows a round trip through that
        // host's server.
        survivors.ForEach(host => host.Shout());
        region.RunUntil(() => survivors.All(host => host.Heard > 0));
        Assert.All(survivors, host => Assert.Null(host.Disconnection));

        // A server that is asked to stop lets its matches go on, and sends new rooms elsewhere.
        var draining = region.Addresses.IndexOf(survivors[0].Client.ServerAddress!);
        region.Terminate(draining);
        // Terminate waits for the kill command, not for the server, so the region runs on for 1.5
        // seconds before newcomers connect to the draining server itself.
        region.Run(1.5);
        var newcomers = Enumerable.Range(0, 4).Select(i => region.Connect(draining, $"New{i}")).ToList();
        newcomers.ForEach(player => player.Create(""));
        region.RunUntil(() => newcomers.All(player => player.IsInRoom));
        Assert.DoesNotContain(newcomers, player => player.Client.ServerAddress == region.Addresses[draining]);
        survivors[0].Shout();
        // Each survivor created a room of its own, so the first shout brought this count to 1 and
        // the second takes it past.
        region.RunUntil(() => survivors[0].Heard > 1);
        Assert.False(region.HasExited(draining));

        foreach (var host in survivors.Where(host => host.Client.ServerAddress == region.Addresses[draining]))
            host.Client.Disconnect();
        region.RunUntil(() => region.HasExited(draining));
    }
}

/// <summary>The region's Redis going away and coming back, through a relay that can be cut.</summary>
public sealed class RegionOutageTests
{
    [Fact]
    public void While_Redis_is_away_rooms_play_on_and_matchmaking_refuses_at_once_then_works_again()
    {
        // Declared before the region, the relay is disposed after it, so the servers stop first.
        using var relay = new Relay(SharedRedis.Address);
        using var region = new Region(2, relay.Address, database: 4);
        var ann = region.Connect(0, "Ann");
        ann.Create("OUT1");
        region.RunUntil(() => ann.IsInRoom);
        var bob = region.Connect(1, "Bob");
        bob.Join("OUT1");
        region.RunUntil(() => bob.IsInRoom);

        relay.Cut();
        var cid = region.Connect(0, "Cid");
        var dee = region.Connect(1, "Dee");
        // By default a Player repeats a request answered Unavailable, up to 50 times, and Failure
        // stays null meanwhile. Switched off, the first such answer is recorded.
        cid.AsksAgainWhenUnavailable = dee.AsksAgainWhenUnavailable = false;
        var asked = Stopwatch.StartNew();
        cid.QuickGame();
        dee.Join("OUT1");
        ann.Shout();
        region.RunUntil(() => cid.Failure is not null && dee.Failure is not null && bob.Heard > 0);
        TestContext.Current.TestOutputHelper?.WriteLine($"Refused after {asked.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal([JoinFailure.Unavailable, JoinFailure.Unavailable], [cid.Failure, dee.Failure]);
        region.Run(2);
        Assert.Equal(2, ann.Client.Room!.Players.Count);

        relay.Restore();
        var back = Stopwatch.StartNew();
        region.RunUntil(() =>
        {
            // Join clears Failure, so dee asks again only after a further Unavailable, not while
            // an answer is pending.
            if (dee.Failure == JoinFailure.Unavailable)
                dee.Join("OUT1");
            region.Run(0.2);
            return dee.IsInRoom;
        });
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"Joined {back.Elapsed.TotalSeconds:F1} s after Redis came back"
        );
        region.RunUntil(() => ann.Client.Room!.Players.Count == 3);
        Assert.DoesNotContain(region.Players, player => player.Disconnection is not null);
    }
}
