/*
 * Runs several clients against one room over a delayed, lossy network and checks that they end up
 * with the same state. A Party supplies the clients and advances time; AwaitAgreement runs it
 * until the text that Describe makes of each client is the same for all. The other tests use the
 * same kind of network to check the clock's steady advance and the bandwidth of a busy fight.
 */
using Quillmarch.Rooms.Transport;

namespace Quillmarch.Engine.Tests.Networking;

public sealed class AgreementTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clients_agree_after_a_late_join_the_masters_leaving_and_a_map_restart(bool overUdp)
    {
        using var party = new Party(latency: 0.1, loss: 0.05, overUdp);
        var (ann, bob) = (party.Join(), party.Join());
        var (annsMech, bobsMech) = (ann.Create(), bob.Create("Thing", "bob's"));
        var bot = ann.InstantiateRoomObject(ann.Engine.Content.Template("Thing"), default, Quaternion.Identity, 5)!
            .Require<NetProbe>();
        // Gives each object its own level and its own buffered words, so that a mix-up between
        // objects would show in the descriptions.
        foreach (
            var (probe, level) in new (NetProbe, short)[] { (annsMech, 1), (bobsMech, 2), (bot, 3), (ann.Door, 4) }
        )
        {
            probe.Level = level;
            probe.Send(RpcTarget.AllBuffered, probe.RPC_Say, $"kept {level}");
            probe.Send(RpcTarget.AllBuffered, probe.RPC_FromAuthority);
        }
        ann.Destroy(ann.Engine.Scenes.FindObject("Crate")!);

        var cat = party.Join();
        // The four views are both mechs, the bot and the door; the crate was destroyed before cat
        // joined and must not appear for her.
        AwaitAgreement(party, views: 4, ann, bob, cat);

        var dan = party.Join();
        ann.Disconnect();
        // Ann's mech goes with her. Her room object and the door stay and pass to bob, the next
        // master.
        AwaitAgreement(party, views: 3, bob, cat, dan);
        Assert.Equal([true, false, false], new[] { bob, cat, dan }.Select(network => network.Door.View.IsMine));
        // Cat joined after these calls were made, so the first two come from the buffer, in the
        // order sent, and the last from the change of master.
        Assert.Equal(["kept 3", "authority", "handed over"], cat.CopyOf(bot).Heard);
        bob.CopyOf(bot).Level = 30;
        party.RunUntil(() => dan.CopyOf(bot).Level == 30);

        // The active scene's name cannot tell a restarted Arena from the one before, so the wait
        // also needs the old doors to be destroyed.
        var oldDoors = new[] { bob.Door, cat.Door, dan.Door };
        bob.DestroyAll();
        bob.LoadScene("Empty");
        bob.LoadScene("Arena");
        party.RunUntil(() => oldDoors.All(door => door.IsDestroyed && door.Engine.Scenes.ActiveName == "Arena"));
        cat.Create();
        // The fresh scene brings back its door and its crate, and cat's new object makes three.
        AwaitAgreement(party, views: 3, bob, cat, dan);

        // Read afresh, because over UDP real time passes between one engine's frame and the next one's.
        party.Run(1.5);
        double[] clocks = [.. new[] { bob, cat, dan }.Select(network => network.Client.ReadServerTime()!.Value)];
        Assert.InRange(clocks.Max() - clocks.Min(), 0, 0.02);
    }

    [Fact]
    public void Nothing_crosses_from_one_scene_to_the_next_and_nothing_of_the_new_one_is_missed()
    {
        using var party = new Party(latency: 0.1);
        var (ann, bob, cat) = (party.Join(), party.Join(), party.Join());
        var bobsOldDoor = bob.Door;
        // Sends one of each thing that the room keeps for later joiners: a buffered call, a cached
        // event and an object.
        void Chatter()
        {
            bobsOldDoor.Send(RpcTarget.OthersBuffered, bobsOldDoor.RPC_Say, "old");
            bob.RaiseEvent(1, [], cached: true);
            bob.Create();
        }
        Chatter();
        party.Run(0.15);

        int events = 0;
        // Subscribed only after the first batch has had time to arrive, so anything counted from
        // here on has leaked across the change of scene.
        ann.EventReceived.Add(_ => events++);
        ann.LoadScene("Arena");
        ann.Door.Send(RpcTarget.Others, ann.Door.RPC_Say, "old");
        ann.Engine.Scenes.Loaded.Add(_ => ann.Door.Send(RpcTarget.AllBuffered, ann.Door.RPC_Say, "new"));
        // Bob keeps sending until his own old door is gone, so some of his messages are under way
        // while ann is already changing scenes.
        while (bobsOldDoor.Exists())
        {
            Chatter();
            party.Run(0.01);
        }

        var dan = party.Join();
        AwaitAgreement(party, views: 2, ann, bob, cat, dan);
        Assert.Equal(["new"], cat.Door.Heard);
        // A count of 1 at start means that the buffered call arrived before the new door's
        // OnStart, for a client who was present as well as for one who joined later.
        Assert.Equal((1, 1, 0), (cat.Door.HeardAtStart, dan.Door.HeardAtStart, events));
    }

    [Fact]
    public void The_clock_advances_every_frame_from_offline_through_a_jittery_connection_and_after_it()
    {
        var memory = new MemoryNetwork
        {
            Latency = 0.1,
            Jitter = 0.1,
            Loss = 0.1,
        };
        using var test = TestEngine.Create("", options => options with { Connector = memory.AddClient() });
        var network = test.Engine.Network;
        for (int frame = 0; frame < 1500; frame++)
        {
            // Frames 0 to 99 run offline, 100 to 1399 with a connection and the rest after it. The
            // clock must rise in each frame, also across both changes.
            if (frame == 100)
                network.Connect("1");
            if (frame == 1400)
                network.Disconnect();
            double before = network.NetworkTime;
            memory.Advance(1 / 60.0);
            test.Step();
            Assert.True(network.NetworkTime > before && before > 100);
            // The last connected frame, when the ping has had time to settle. Two crossings of 0.1
            // seconds make 200 ms the least, and jitter adds to it.
            if (frame == 1399)
                Assert.InRange(network.Ping, 200, 450);
        }
    }

    [Fact]
    public void Ten_fighting_players_take_under_twelve_kilobytes_a_second_each()
    {
        using var party = new Party(latency: 0.05, loss: 0.02);
        party.Memory.Jitter = 0.06;
        // ToList makes the ten players join once; a lazy sequence would add ten more each time it
        // was read.
        var mechs = Enumerable.Range(0, 10).Select(_ => party.Join().Create("Mech")).ToList();
        var link = (MemoryLink)mechs[0].Engine.Options.Connector;
        // Taken after everyone has joined, so the cost of joining stays out of the rate.
        var (bytesBefore, start) = (link.BytesReceived, party.Memory.Now);
        for (short shot = 0; shot < 100; shot++)
        {
            foreach (var mech in mechs)
            {
                // A new level each round keeps the streams changing, so no saving on unchanged
                // state can flatter the result.
                mech.Level = shot;
                mech.Send(RpcTarget.All, mech.RPC_Shoot, shot, shot, shot, shot, shot, shot, shot, true, shot);
            }
            party.Run(0.099);
        }

        // Bytes per second received by the first player. The lower bound proves that the traffic
        // really flowed.
        Assert.InRange((link.BytesReceived - bytesBefore) / (party.Memory.Now - start), 4000, 12_000);
    }

    /// <summary>
    /// Equal descriptions alone could mean that all clients lack the same object, so the expected
    /// number of views is checked too, on the first client.
    /// </summary>
    private static void AwaitAgreement(Party party, int views, params NetworkService[] clients) =>
        party.RunUntil(() =>
            clients.Select(Describe).Distinct().Count() == 1
            && clients[0].Engine.Scenes.FindAll<NetworkView>().Count == views
        );

    /// <summary>
    /// Probes are sorted because clients may find them in different orders. Players are not, so
    /// their order is part of what must agree.
    /// </summary>
    private static string Describe(NetworkService network)
    {
        var probes = network
            .Engine.Scenes.FindAll<NetProbe>()
            .Select(probe => $"{probe.Name} {probe.AtWake} {probe.Level} {string.Join(',', probe.Heard)}");
        var players = network.Room!.Players.Select(player => player.ActorNumber);
        return $"{network.Master.ActorNumber} of {string.Join(',', players)}: {string.Join('|', probes.Order())}";
    }
}
