/*
 * Sends far more than a client should and checks what reaches the others. Each test starts with
 * three clients in a room, the first being the master, and a probe that the second one owns. A
 * test sends in a burst, runs the party so that messages travel, and then reads what the copies on
 * other clients heard.
 */
namespace Quillmarch.Engine.Tests.Networking;

/// <summary>What keeps one client's flood from costing the others their connection or their frames.</summary>
public sealed class FloodTests : IDisposable
{
    private readonly Party party = new();
    private readonly NetworkService master;
    private readonly NetworkService owner;
    private readonly NetworkService other;
    private readonly NetProbe mine;

    public FloodTests()
    {
        (master, owner, other) = (party.Join(), party.Join(), party.Join());
        mine = owner.Create();
        party.Run();
    }

    public void Dispose() => party.Dispose();

    [Fact]
    public void A_value_sent_many_times_in_a_frame_leaves_once_with_its_latest_and_after_the_values_it_follows()
    {
        for (short level = 1; level <= 500; level++)
            mine.Send(RpcTarget.AllBuffered, mine.RPC_SyncLevel, level);
        mine.Send(RpcTarget.Others, mine.RPC_SyncName, "first");
        mine.Send(RpcTarget.AllBuffered, mine.RPC_SyncLevel, (short)7);
        mine.Send(RpcTarget.Others, mine.RPC_Say, "plain");
        mine.Send(RpcTarget.Others, mine.RPC_SyncName, "second");
        // The sender hears each of its 501 level calls at once; only the sending is merged. Calls
        // to Others are not heard here.
        Assert.Equal(501, mine.Heard.Count);
        party.Run();

        // The plain call overtakes the merged values, which arrive once each with their last
        // value: levels 1 to 500 and "first" are never seen.
        Assert.Equal(["plain", "level 7", "second"], other.CopyOf(mine).Heard);
        var joiner = party.Join();
        party.Run();
        // Only the level was sent as buffered, so the names and the plain word are not kept for a
        // late joiner.
        Assert.Equal(["level 7"], joiner.CopyOf(mine).Heard);
    }

    [Fact]
    public void Calls_of_one_kind_from_one_sender_beyond_the_allowance_are_dropped_and_the_allowance_comes_back()
    {
        var copy = other.CopyOf(mine);
        for (int i = 0; i < CallAllowance.CallsPerSecond * 4; i++)
            copy.Send(copy.View.Authority, copy.RPC_Say, "flood");
        // The allowance is counted for each sender, so the master's call gets through in the
        // middle of the other client's flood.
        var masters = master.CopyOf(mine);
        masters.Send(masters.View.Authority, masters.RPC_Say, "honest");
        party.Run();

        int heard = mine.Heard.Count(word => word == "flood");
        // Four seconds' worth is sent at once. The full allowance must pass, with some room for
        // what is regained meanwhile, but not all of it.
        Assert.InRange(heard, CallAllowance.CallsPerSecond, CallAllowance.CallsPerSecond * 3);
        Assert.Contains("honest", mine.Heard);
        Assert.True(owner.IsInRoom && other.IsInRoom);

        party.Run(2);
        copy.Send(copy.View.Authority, copy.RPC_Say, "later");
        party.Run();
        Assert.Equal("later", mine.Heard[^1]);
    }

    [Fact]
    public void A_guest_owns_no_more_of_a_template_than_its_content_allows_but_the_master_may()
    {
        owner.Create("Beacon");
        var second = owner.Create("Beacon");
        Assert.Throws<InvalidOperationException>(() => owner.Create("Beacon"));
        for (int i = 0; i < 3; i++)
            master.Create("Beacon");
        party.Run();

        // Counts the beacons of one creator as another client sees them. The owner is looked up by
        // actor number, because each client has its own player objects.
        int Beacons(NetworkService network, NetworkService creator) =>
            network
                .Engine.Scenes.FindAll<NetworkView>()
                .Count(view =>
                    view.Object.Name.StartsWith("Beacon")
                    && view.Owner == network.PlayerOf(creator.LocalPlayer.ActorNumber)
                );
        Assert.Equal((2, 3), (Beacons(other, owner), Beacons(other, master)));

        // One gone makes room for another.
        owner.Destroy(second);
        // The place is free at once, with no run of the party in between.
        owner.Create("Beacon");
        party.Run();
        Assert.Equal(2, Beacons(other, owner));
    }
}
