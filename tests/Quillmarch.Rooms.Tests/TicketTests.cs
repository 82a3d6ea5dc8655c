namespace Quillmarch.Rooms.Tests;

public sealed class TicketTests
{
    private static readonly byte[] Secret = "a region's secret, long enough"u8.ToArray();

    private readonly ManualClock clock = new();

    [Fact]
    public void A_ticket_is_taken_once_on_the_server_it_names()
    {
        var issued = Office("A").Issue(TicketKind.Create, "1", "AB12", "B", "hold-7");
        var office = Office("B");

        Assert.Equal(
            new RoomTicket(TicketKind.Create, "1", "AB12", "B", "hold-7", clock.Ms + 10_000),
            office.Redeem(issued, "1")
        );
        Assert.Null(office.Redeem(issued, "1"));
    }

    [Theory]
    [InlineData("other server")]
    [InlineData("other version")]
    [InlineData("lapsed")]
    [InlineData("other secret")]
    [InlineData("changed")]
    [InlineData("cut short")]
    [InlineData("not base64")]
    [InlineData("too long")]
    public void Any_other_ticket_is_refused(string fault)
    {
        var issuer = fault == "other secret" ? new TicketOffice(new byte[32], "A", clock) : Office("A");
        var ticket = issuer.Issue(TicketKind.Join, "1", "AB12", fault == "other server" ? "C" : "B", "hold-7");
        ticket = fault switch
        {
            "changed" => ticket[..10] + (ticket[10] == 'A' ? 'B' : 'A') + ticket[11..],
            "cut short" => ticket[..^1],
            "not base64" => ticket.Replace(ticket[5], '*'),
            "too long" => ticket + new string('A', Limits.TicketLength),
            _ => ticket,
        };
        if (fault == "lapsed")
            clock.Ms += 10_000;

        Assert.Null(Office("B").Redeem(ticket, fault == "other version" ? "2" : "1"));
    }

    [Fact]
    public void A_short_secret_is_refused() =>
        Assert.Throws<ArgumentException>(() => new TicketOffice(new byte[TicketOffice.MinSecretBytes - 1], "A"));

    [Fact]
    public void A_server_takes_in_a_client_by_its_ticket_once_and_refuses_any_other()
    {
        var venue = new Venue(new ServerOptions { ServerId = "B", Tickets = new TicketOffice(Secret, "B") });
        var create = new TicketOffice(Secret, "A").Issue(TicketKind.Create, "1", "AB12", "B", "");

        Assert.Equal(Notice.RoomJoined, Redeem(venue, create, creating: ""));
        Assert.Equal(Notice.JoinFailed, Redeem(venue, create, creating: ""));
        Assert.Equal(Notice.JoinFailed, Redeem(venue, create[..^2] + "AA", creating: ""));
        var forOther = new TicketOffice(Secret, "A").Issue(TicketKind.Create, "1", "CD34", "C", "");
        Assert.Equal(Notice.JoinFailed, Redeem(venue, forOther, creating: ""));
        var match = new TicketOffice(Secret, "A").Issue(TicketKind.Match, "1", "AB12", "B", "held-by-nobody");
        Assert.Equal(Notice.RandomJoinFailed, Redeem(venue, match, creating: null));
    }

    /// <summary>What the server answers first to a ticket handed in by hand, as a redirected client would.</summary>
    private static Notice Redeem(Venue venue, string ticket, string? creating)
    {
        var guest = new Guest(venue.Network.AddClient(), "Eve");
        for (var step = 0; step < 100 && guest.Client.State != ConnectionState.InLobby; step++)
        {
            guest.Step();
            venue.Network.Advance(0.02);
        }
        guest.SendRaw(outbox =>
        {
            var request = outbox.Begin(Request.Redeem);
            request.WriteName("Eve");
            request.WriteString(ticket);
            request.WriteBool(creating is not null);
            if (creating is not null)
            {
                request.WriteName(creating);
                new RoomOptions().Write(request);
            }
        });
        venue.Network.Advance(0.1);
        Assert.True(guest.Wire.TryReceive(out var packet, out _));
        return new PacketReader().Open(packet).ReadEnum<Notice>();
    }

    private TicketOffice Office(string serverId) => new(Secret, serverId, clock);

    private sealed class ManualClock : TimeProvider
    {
        public long Ms { get; set; } = 1_800_000_000_000;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Ms);
    }
}
