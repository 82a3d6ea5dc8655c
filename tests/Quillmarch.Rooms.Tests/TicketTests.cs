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

    private TicketOffice Office(string serverId) => new(Secret, serverId, clock);

    private sealed class ManualClock : TimeProvider
    {
        public long Ms { get; set; } = 1_800_000_000_000;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Ms);
    }
}
