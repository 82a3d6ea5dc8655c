/*
 * Feeds damaged packets to the server and to the client and checks that neither breaks. The
 * constructor plays one long session whose guest connects through a tape, which records the
 * packets of both directions. Each test then takes one direction, has Spoil damage one packet of
 * it, and replays the result in order: the server test over a bare connection into a venue, the
 * client test through a playback connector. Both draw from one seeded random source, so the order
 * of draws decides which damage occurs.
 */
namespace Quillmarch.Rooms.Tests;

/// <summary>Replays a recorded session with one packet spoiled, so that the damage meets every state of both ends.</summary>
public sealed class FuzzTests
{
    /// <summary>
    /// The server test splits these into 10,000 rooms of 10 visits each; the client test runs
    /// 100,000 sessions.
    /// </summary>
    private const int Rounds = 100_000;
    private const int VisitsPerRoom = 10;

    private readonly Random random = new(1);
    private readonly Tape tape;

    public FuzzTests()
    {
        var venue = new Venue();
        var host = venue.Host("ROOM");
        // The tape has to be in place before the guest arrives, since it records from the
        // connection's first packet.
        tape = new Tape(venue.Network.AddClient());
        var guest = venue.Arrive("ANN", link: tape);
        var properties = new RoomProperties();
        properties.Set("C0", 1);
        properties.Set("map0", "Quarry");

        // The host already holds ROOM, so the guest's own creation is refused and it can go on to
        // search and join. The request is still on the tape, with its properties, for the server
        // to parse.
        venue.Then(guest, client => client.FindFriends(["ANN", "BOB"]));
        venue.Then(
            guest,
            client => client.CreateRoom("ROOM", new() { Properties = properties, LobbyProperties = ["C0"] })
        );
        venue.Then(guest, client => client.JoinRandomRoom("", "(C0 > 1 OR C1 = 2) AND C0 < 3", MatchmakingMode.Fill));
        venue.Then(guest, client => client.JoinRoom("ROOM"));
        venue.Then(venue.Join("ROOM"), client => client.Disconnect());
        // The host goes first as master and ends its turn by passing the role to the next player,
        // the guest, who then does the same things with a master's rights. The tape thus holds
        // these actions both as received and as sent.
        foreach (var master in new[] { host, guest })
        {
            // False sorts before true, so Create comes first and the other kinds find view 1 in
            // existence; the rest keep their order because the sort is stable. CreateRoomObject
            // uses view 2, as view 1 is taken by then.
            foreach (var kind in Enum.GetValues<MessageKind>().OrderBy(kind => kind != MessageKind.Create))
                master.Send(kind, master.View(kind == MessageKind.CreateRoomObject ? 2 : 1), size: 3);
            venue.Then(master, client => client.SetProperties(properties));
            venue.Then(master, client => client.LoadScene("Quarry"));
            venue.Then(master, client => client.SetMaster(client.Room!.PlayerAfter(client.LocalPlayer)));
        }
    }

    [Fact]
    public void The_server_outlives_spoiled_packets_and_so_do_the_other_members()
    {
        int refused = 0;
        int relayed = 0;
        for (int room = 0; room < Rounds / VisitsPerRoom; room++)
        {
            var venue = new Venue();
            var bystander = venue.Then(venue.Host("ROOM"), client => client.LoadScene("Quarry"));
            for (int visit = 1; visit <= VisitsPerRoom; visit++)
            {
                // A bare connection sends the recorded bytes as they are, with no client to hold
                // back what does not fit the state. It is disposed at the end of the visit, which
                // frees the place for the next.
                using var wire = venue.Network.AddClient().Connect("");
                foreach (var packet in Spoil(tape.Sent))
                {
                    wire.Send(packet);
                    // In the last visit to each room the bystander passes on the master's role
                    // after every packet, so the replayed requests are also tried with a master's
                    // rights.
                    if (visit == VisitsPerRoom)
                        HandOver(venue, bystander.Client);
                }
                venue.Run(0.01);
                // Being closed for a bad message is a proper outcome and is counted; a server
                // fault is not.
                Assert.NotEqual(DisconnectReason.ServerFault, wire.ClosedBecause);
                refused += wire.ClosedBecause == DisconnectReason.BadMessage ? 1 : 0;
            }

            venue.Run();
            relayed += bystander.Heard.Count;
            Assert.Null(bystander.Disconnection);
            // With the visitors gone, the bystander's connection and its room must be what is
            // left.
            Assert.Equal((1, 1), (venue.Network.Server.ConnectionCount, venue.Network.Server.RoomCount));
        }
        // At least a tenth of the visits must be refused and at least one must not. Otherwise the
        // damage would be going unnoticed, or stopping every session.
        Assert.InRange(refused, Rounds / 10, Rounds - 1);
        Assert.True(relayed > Rounds, "The recorded session no longer gets into the room.");
    }

    [Fact]
    public void A_client_outlives_spoiled_packets()
    {
        int refused = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var playback = new Playback();
            var guest = new Guest(playback);
            foreach (var packet in Spoil(tape.Received))
            {
                // One packet is offered per step, so the client acts on it before the next
                // arrives.
                playback.Next = packet;
                guest.Step();
                guest.Client.ReadServerTime();
                // Joining as soon as the lobby is reached lets the later packets meet a client
                // that is joining or in a room.
                if (guest.Client.State == ConnectionState.InLobby)
                    guest.Client.JoinRoom("ROOM");
            }
            refused += guest.Disconnection == DisconnectReason.BadMessage ? 1 : 0;
        }
        Assert.InRange(refused, Rounds / 10, Rounds - 1);
    }

    /// <summary>Lets the visitor's requests reach what only a master may do.</summary>
    private static void HandOver(Venue venue, RoomClient master)
    {
        master.SetMaster(master.Room!.PlayerAfter(master.LocalPlayer));
        venue.Run(0.01);
    }

    /// <summary>
    /// Returns a new list in which one packet is replaced by a damaged copy; the others are shared
    /// with the tape, whose own arrays stay unchanged.
    /// </summary>
    private List<byte[]> Spoil(List<byte[]> packets)
    {
        List<byte[]> spoiled = [.. packets];
        int victim = random.Next(packets.Count);
        var bytes = packets[victim].ToArray();
        int at = random.Next(bytes.Length);
        var noise = new byte[random.Next(1, 12)];
        random.NextBytes(noise);
        // With a packet of 5 bytes and a cut at 2, the cases give: noise alone; the first 2 bytes;
        // noise inserted after them; another whole packet after them; the third byte replaced by a
        // value from 0 to 11; the third byte replaced by any value.
        spoiled[victim] = random.Next(6) switch
        {
            0 => noise,
            1 => bytes[..at],
            2 => [.. bytes[..at], .. noise, .. bytes[at..]],
            3 => [.. bytes[..at], .. packets[random.Next(packets.Count)]],
            4 => [.. bytes[..at], (byte)random.Next(12), .. bytes[(at + 1)..]],
            _ => [.. bytes[..at], noise[0], .. bytes[(at + 1)..]],
        };
        return spoiled;
    }

    /// <summary>
    /// Stands as both connector and connection: Connect opens the real link and returns the tape
    /// itself, so traffic both ways passes through it. Before Connect there is no wire to use.
    /// </summary>
    private sealed class Tape(IConnector link) : IConnector, IConnection
    {
        private IConnection wire = null!;

        public List<byte[]> Sent { get; } = [];
        public List<byte[]> Received { get; } = [];
        public double Now => link.Now;
        public bool IsOpen => wire.IsOpen;
        public DisconnectReason? ClosedBecause => wire.ClosedBecause;

        public IConnection Connect(string address)
        {
            wire = link.Connect(address);
            return this;
        }

        public void Send(ReadOnlySpan<byte> packet)
        {
            // A span is valid only during the call, so the bytes are copied.
            Sent.Add(packet.ToArray());
            wire.Send(packet);
        }

        public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
        {
            bool received = wire.TryReceive(out packet, out arrivedAt);
            if (received)
                Received.Add(packet.ToArray());
            return received;
        }

        public void Dispose() => wire.Dispose();
    }

    private sealed class Playback : IConnector, IConnection
    {
        public byte[]? Next { get; set; }
        public double Now => 0;
        public bool IsOpen => true;
        public DisconnectReason? ClosedBecause => null;

        public IConnection Connect(string address) => this;

        public void Send(ReadOnlySpan<byte> packet) { }

        public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
        {
            (packet, arrivedAt, Next) = (Next, 0, null);
            // A null array converts to empty memory, so this reports nothing received once the
            // packet has been taken. A packet cut down to no bytes reads the same way.
            return !packet.IsEmpty;
        }

        public void Dispose() { }
    }
}
