/*
 * Checks calls, streams, events, creation and destruction between three clients in one in-memory
 * room. Join order sets the roles: the first client is master, the second owns the probe that the
 * tests work on, and the third is a bystander. A test typically sends from one client's copy of
 * that probe, runs the party so that messages arrive, and compares what the copies on the clients
 * have recorded. Tests about late arrivals let a fourth client join afterwards.
 */
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Tests.Networking;

public sealed class RemoteCallTests : IDisposable
{
    private readonly Party party = new();
    private readonly NetworkService master;
    private readonly NetworkService owner;
    private readonly NetworkService other;
    private readonly NetProbe mine;

    public RemoteCallTests()
    {
        (master, owner, other) = (party.Join(), party.Join(), party.Join());
        // Made by the second client, so it has an authority who is not the master. The run that
        // follows gives the others time to receive their copies.
        mine = owner.Create();
        party.Run();
    }

    public void Dispose() => party.Dispose();

    /// <summary>
    /// Each digit is how often one client hears the call, in the order master, owner, other,
    /// joiner. "1011" means that the sender stays silent while the late joiner still gets the call.
    /// </summary>
    [Theory]
    [InlineData(RpcTarget.All, "1110")]
    [InlineData(RpcTarget.Others, "1010")]
    [InlineData(RpcTarget.MasterClient, "1000")]
    [InlineData(RpcTarget.AllBuffered, "1111")]
    [InlineData(RpcTarget.OthersBuffered, "1011")]
    [InlineData(null, "0010")]
    public void A_call_reaches_its_target_and_runs_on_the_sender_at_once(
        RpcTarget? group,
        string masterOwnerOtherJoiner
    )
    {
        // Without a group the call goes to a single player: index 2 is the third to join, which is
        // the bystander.
        mine.Whisper(group is { } target ? target : owner.Room!.Players[2]);
        // Checked before any frame runs, so the sender's own call must not wait for a round trip.
        Assert.Equal(masterOwnerOtherJoiner[1] - '0', mine.Heard.Count);
        party.Run();

        // Joins after the call was sent, so it can hear it only if the call was buffered.
        var joiner = party.Join();
        party.Run();
        Assert.Equal(
            masterOwnerOtherJoiner,
            string.Concat(new[] { master, owner, other, joiner }.Select(client => client.CopyOf(mine).Heard.Count))
        );
    }

    [Fact]
    public void A_handler_hears_only_the_senders_it_declares()
    {
        // The order of senders fixes the expected list. The owner gets "authority" and "either"
        // through, the master "master" and "either", and the third client nothing, not even on its
        // own copy.
        foreach (var sender in new[] { owner, master, other })
        {
            var copy = sender.CopyOf(mine);
            copy.Send(RpcTarget.All, copy.RPC_FromAuthority);
            copy.Send(RpcTarget.All, copy.RPC_FromMaster);
            copy.Send(RpcTarget.All, copy.RPC_FromEither);
            party.Run();
        }

        Assert.All(
            [master, owner, other],
            client => Assert.Equal(["authority", "either", "master", "either"], client.CopyOf(mine).Heard)
        );
    }

    [Fact]
    public void A_call_finds_its_own_component_even_inactive_and_tells_its_sender_and_time()
    {
        // Index 0 is the probe on the root and index 1 the one on its child. Both report through
        // one view, so the call has to carry which of them it is for.
        var (sent, received) = (
            other.CopyOf(mine).GetAllInChildren<NetProbe>()[1],
            mine.GetAllInChildren<NetProbe>()[1]
        );
        // Switches off the receiving child too, since it sits below this object.
        mine.Object.SetActive(false);
        double sentAt = other.NetworkTime;
        sent.Send(sent.View.Authority, sent.RPC_Say, "hello");
        party.Run();

        Assert.Empty(mine.Heard);
        Assert.Equal(["hello"], received.Heard);
        Assert.Same(owner.Room!.Players[2], received.LastCall.Sender);
        // The tolerance of 1 ms is far below the latency of 20 ms, so a time taken on arrival
        // would fail.
        Assert.Equal(sentAt, received.LastCall.SentTime, tolerance: 0.001);
    }

    [Fact]
    public void Arguments_arrive_whole_or_the_call_is_dropped_everywhere()
    {
        // DayOfWeek ends at 6, so 7 is no defined value. This call and the next two each spoil one
        // argument, and the fourth is the valid one that must come through alone.
        mine.Send(RpcTarget.All, mine.RPC_Mixed, (DayOfWeek)7, Vector3.One, new[] { 1 }, owner.Master, 1.0);
        mine.Send(RpcTarget.All, mine.RPC_Mixed, DayOfWeek.Friday, Vector3.NaN, new[] { 1 }, owner.Master, 1.0);
        mine.Send(
            RpcTarget.All,
            mine.RPC_Mixed,
            DayOfWeek.Friday,
            Vector3.One,
            new[] { 1 },
            owner.Master,
            double.PositiveInfinity
        );
        mine.Send(
            RpcTarget.All,
            mine.RPC_Mixed,
            DayOfWeek.Friday,
            new Vector3(1, 2, 3),
            new[] { -4, 70000 },
            owner.Master,
            0.5
        );
        party.Run();

        Assert.All(
            [owner, other],
            client => Assert.Equal(["Friday <1, 2, 3> -4+70000 1 0.5"], client.CopyOf(mine).Heard)
        );
        // A method that is not marked as a handler fails at the sender with an exception instead
        // of being dropped.
        Assert.Throws<InvalidOperationException>(() => mine.Send(RpcTarget.All, mine.Unmarked));
    }

    [Fact]
    public void A_new_object_wakes_knowing_its_view_and_hears_its_first_calls_before_it_starts()
    {
        var created = owner.Create("Thing", "gun");
        created.Send(RpcTarget.Others, created.RPC_Say, "loaded");
        // The text holds the view's id, the number of the owner, who joined second, the data
        // passed to Create, and the x at which Create puts the object.
        Assert.Equal($"{created.View.Id} 2 gun 7", created.AtWake);
        party.Run();

        // The call went out in the same frame as the creation, and the 1 shows that it was
        // delivered before the copy started.
        Assert.Equal((created.AtWake, 1), (other.CopyOf(created).AtWake, other.CopyOf(created).HeardAtStart));
    }

    [Fact]
    public void Only_owner_and_master_destroy_and_what_hung_below_is_gone_for_joiners_too()
    {
        var below = other.Create();
        below.Transform.SetParent(other.CopyOf(mine).Transform);
        // The third client is neither owner nor master of this object, so its request must change
        // nothing.
        other.Destroy(other.CopyOf(mine));
        party.Run();
        Assert.False(mine.IsDestroyed);

        master.Destroy(master.CopyOf(mine));
        // Sent before the owner has run a frame and learned of the destruction. Being buffered, it
        // would reach the joiner if it outlived its object.
        mine.Send(RpcTarget.OthersBuffered, mine.RPC_Say, "too late");
        party.Run();

        var joiner = party.Join();
        party.Run();
        // Only the scene's own two roots remain, so the third client's object went down with the
        // parent it was hung below.
        Assert.All(
            [master, owner, other, joiner],
            client => Assert.Equal(["Door", "Crate"], client.Engine.Scenes.Roots.Select(root => root.Name))
        );
    }

    [Fact]
    public void A_stream_carries_each_component_at_the_set_rate_and_idles_when_nothing_changes()
    {
        var copy = other.CopyOf(mine);
        mine.GetAllInChildren<NetProbe>()[1].Level = -5;
        int ReadsInFiveSeconds(short step)
        {
            int before = copy.StreamReads;
            // Each run of 0.01 s is one frame, so 300 of them are five seconds. The level rises
            // after each frame, by 300 in all for a step of 1.
            for (int frame = 0; frame < 300; frame++, mine.Level += step)
                party.Run(0.01);
            return copy.StreamReads - before;
        }

        // Roughly eight reads a second while the level changes, and about one a second once it
        // stands still.
        Assert.InRange(ReadsInFiveSeconds(step: 1), 38, 41);
        Assert.InRange(ReadsInFiveSeconds(step: 0), 4, 7);
        Assert.Equal([300, -5], copy.GetAllInChildren<NetProbe>().Select(probe => (int)probe.Level));
    }

    [Fact]
    public void Events_come_to_all_in_one_order_with_their_sender_and_typed_content()
    {
        var heard = new[] { master, other }.Select(Listen).ToList();
        other.RaiseEvent(6, ["hi", DayOfWeek.Monday, null, other.Master], cached: true);
        master.RaiseEvent(3, []);
        party.Run();

        // Two clients raise the events, so either may come first. What matters is that both
        // listeners see the same order.
        Assert.Equal(heard[0].Select(each => each.Code), heard[1].Select(each => each.Code));
        var chat = heard[0].Single(each => each.Code == 6);
        Assert.Equal((3, false), (chat.SenderId, chat.IsFromMaster));
        // An enum value arrives as its number, a player as the receiver's own player object, and
        // an index past the last value gives null.
        Assert.Equal(["hi", 1, null, master.LocalPlayer, null], Enumerable.Range(0, 5).Select(i => chat.Content[i]));
        Assert.False(chat.Content.TryGet(0, out int _));
    }

    [Fact]
    public void Another_players_spoiled_payloads_cost_no_error_and_no_connection()
    {
        // The fixed seed makes each run send the same payloads.
        var random = new Random(1);
        byte[][] starts =
        [
            [],
            [0],
            [0, 3],
            [0, 4],
            [0, 3, 1, 0xca],
            [1, 1],
            [1, 2, 6],
            [5, .. "Thing"u8],
            [5, .. "Arena"u8],
        ];
        MessageKind[] kinds = [MessageKind.Call, MessageKind.Stream, MessageKind.Event, MessageKind.Create];
        for (int i = 0; i < 100_000; i++)
        {
            // Zero to eleven bytes, each drawn with equal chance from 0 to 9 or from the full
            // range, so small values turn up often.
            byte[] noise =
            [
                .. Enumerable.Range(0, random.Next(12)).Select(_ => (byte)random.Next(random.Next(2) == 0 ? 10 : 256)),
            ];
            byte[] payload = [.. starts[random.Next(starts.Length)], .. noise];
            // One message in a hundred is a creation. The random pick covers only the first three
            // kinds, so Create has to stay last in the array.
            var kind = i % 100 == 0 ? MessageKind.Create : kinds[random.Next(3)];
            // Goes straight to the room client, past the checks that a normal call makes on its
            // arguments. Creations take a fresh id each time: i = 0 uses the next id, i = 100 the
            // one after it.
            owner.Client.Send(
                new RoomMessage(
                    kind,
                    kind == MessageKind.Create ? mine.View.Id + 1 + i / 100 : mine.View.Id,
                    payload,
                    0
                )
            );
            if (i % 40 == 0)
                party.Run(0.01);
        }

        // A client that lost its room yields null here, which is not 3 and fails too.
        Assert.All([master, owner, other], client => Assert.Equal(3, client.Room?.Players.Count));
    }

    private static List<NetworkEvent> Listen(NetworkService network)
    {
        List<NetworkEvent> heard = [];
        // The returned list is live: it goes on filling as later frames deliver events.
        network.EventReceived.Add(heard.Add);
        return heard;
    }
}
