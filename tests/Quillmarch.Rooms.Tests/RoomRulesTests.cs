namespace Quillmarch.Rooms.Tests;

public sealed class RoomRulesTests
{
    private const int Placed = 1;

    private readonly Venue venue = new();
    private readonly Guest master;
    private readonly Guest owner;
    private readonly Guest rogue;

    public RoomRulesTests() => (master, owner, rogue) = (venue.Host("ROOM"), venue.Join("ROOM"), venue.Join("ROOM"));

    [Fact]
    public void What_a_member_has_no_right_to_reaches_nobody()
    {
        owner.Send(MessageKind.Create, owner.View(1));
        venue.Run();
        var forged = new RoomProperties();
        forged.Set("map0", "Forged");

        rogue.Send(MessageKind.Stream, owner.View(1));
        rogue.Send(MessageKind.Stream, Placed);
        rogue.Send(MessageKind.Destroy, owner.View(1));
        rogue.Send(MessageKind.Destroy, Placed);
        rogue.Send(MessageKind.Create, owner.View(2));
        rogue.Send(MessageKind.CreateRoomObject, rogue.View(1));
        master.Send(MessageKind.Stream, owner.View(1));
        rogue.SendRaw(outbox =>
        {
            outbox.Begin(Request.LoadScene).WriteName("Forged");
            outbox.Begin(Request.SetMaster).WriteInt(rogue.Client.LocalPlayer.ActorNumber);
            forged.Write(outbox.Begin(Request.SetProperties));
        });
        venue.Run();

        Assert.Empty(owner.Heard);
        var joiner = venue.Join("ROOM");
        Assert.Equal(owner.View(1), Assert.Single(joiner.Heard).View);
        Assert.Equal(
            (null, 1, 0),
            (joiner.Scene, joiner.Client.Room!.Master.ActorNumber, joiner.Client.Room.Properties.Count)
        );
    }

    /// <summary>
    /// A member's packet is acknowledged at once, so what gathers for that member leaves with the acknowledgement; one
    /// that said nothing gets it when the gathering is due.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_gathers_for_a_member_leaves_when_its_own_packet_is_answered(bool speaks)
    {
        owner.Send(MessageKind.Create, owner.View(1));
        venue.Run();
        master.Heard.Clear();

        owner.Send(MessageKind.Stream, owner.View(1));
        owner.Client.Flush();
        venue.Network.Advance(RoomServer.TickSeconds);
        if (speaks)
        {
            master.Send(MessageKind.Create, master.View(1));
            master.Client.Flush();
        }
        venue.Network.Advance(RoomServer.TickSeconds);
        master.Client.Receive();
        var heardSoon = master.Heard.Any(message => message.View == owner.View(1));
        venue.Run();

        Assert.Equal((speaks, true), (heardSoon, master.Heard.Any(message => message.View == owner.View(1))));
    }

    [Fact]
    public void Kept_calls_bear_the_rights_their_sender_had_and_go_with_their_object()
    {
        master.Send(MessageKind.CreateRoomObject, master.View(1));
        master.Send(MessageKind.Create, master.View(2));
        master.Send(MessageKind.KeptCall, master.View(1));
        master.Send(MessageKind.KeptCall, master.View(2));
        master.Send(MessageKind.CreateRoomObject, master.View(3));
        master.Send(MessageKind.KeptCall, master.View(3));
        master.Send(MessageKind.Destroy, master.View(3));
        master.Send(MessageKind.Destroy, Placed);
        int roomObject = master.View(1);
        venue.Run();
        owner.Client.Send(
            new RoomMessage(MessageKind.KeptCall, roomObject, default, 0) { Sender = 1, Rights = SenderRights.Master }
        );
        venue.Run();
        venue.Then(master, client => client.Disconnect());

        const SenderRights both = SenderRights.Authority | SenderRights.Master;
        Assert.True(owner.Client.Room!.Master.IsLocal);
        Assert.Equal(
            [
                (MessageKind.CreateRoomObject, roomObject, 1, SenderRights.Master),
                (MessageKind.KeptCall, roomObject, 1, both),
                (MessageKind.Destroy, Placed, 1, both),
                (MessageKind.KeptCall, roomObject, 2, SenderRights.None),
            ],
            venue.Join("ROOM").Heard.Select(message => (message.Kind, message.View, message.Sender, message.Rights))
        );
    }

    [Fact]
    public void The_cache_holds_the_latest_cached_events_only()
    {
        owner.Send(MessageKind.Event, 0, size: 999);
        for (int size = 1; size <= Limits.CachedEvents + 5; size++)
            owner.Send(MessageKind.CachedEvent, 0, size);
        venue.Then(owner, client => client.Disconnect());

        Assert.Equal(
            Enumerable.Range(6, Limits.CachedEvents),
            venue.Join("ROOM").Heard.Select(message => message.Payload.Length)
        );
    }

    [Fact]
    public void A_hand_over_to_a_player_who_has_just_left_leaves_the_master_in_place()
    {
        owner.Client.Disconnect();
        venue.Network.Advance(0.1);
        venue.Then(master, client => client.SetMaster(client.Room!.PlayerAfter(client.LocalPlayer)));

        Assert.All([master, rogue], guest => Assert.Equal(1, guest.Client.Room!.Master.ActorNumber));
    }

    [Theory]
    [InlineData(MessageKind.Call, 0, 1000, 0.02)]
    [InlineData(MessageKind.Call, 4000, 10, 0.02)]
    [InlineData(MessageKind.KeptCall, 4000, 10, 1)]
    public void A_client_that_sends_or_stores_too_much_is_dropped_alone(
        MessageKind kind,
        int size,
        int burst,
        double pause
    )
    {
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < burst; i++)
                rogue.Send(kind, Placed, size);
            venue.Run(pause);
        }

        Assert.Equal(DisconnectReason.Flooding, rogue.Disconnection);
        Assert.All([master, owner], guest => Assert.Equal(2, guest.Client.Room!.Players.Count));
        Assert.Empty(venue.Join("ROOM").Heard);
    }

    [Fact]
    public void A_cut_line_is_noticed_at_both_ends_within_ten_seconds()
    {
        var link = venue.Network.AddClient();
        var unlucky = venue.Then(venue.Arrive(link: link), client => client.JoinRoom("ROOM"));
        link.Cut();
        venue.Run(10);

        Assert.Equal((DisconnectReason.TimedOut, 3), (unlucky.Disconnection, master.Client.Room!.Players.Count));
    }
}
