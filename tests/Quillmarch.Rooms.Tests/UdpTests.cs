using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillmarch.Rooms.Tests;

public sealed class UdpTests
{
    private static readonly IPEndPoint AnyPort = new(IPAddress.Loopback, 0);

    [Fact]
    public void A_server_that_cannot_be_reached_is_reported_within_ten_seconds()
    {
        using var silent = new UdpClient(AnyPort);
        using var connector = new UdpConnector();
        Guest[] guests =
        [
            new(connector, address: silent.Client.LocalEndPoint!.ToString()!),
            new(connector, address: "not an address:0"),
        ];

        RunUntil(() => guests.All(guest => guest.Disconnection == DisconnectReason.Unreachable), guests);
    }

    [Fact]
    public void The_first_game_on_a_machine_hosts_and_its_guests_hear_when_it_quits()
    {
        IPEndPoint port;
        using (var probe = new UdpClient(AnyPort))
            port = (IPEndPoint)probe.Client.LocalEndPoint!;
        using var first = new HostingConnector(port);
        using var second = new HostingConnector(port);
        var host = new Guest(first, address: first.LocalAddress);
        var guest = new Guest(second, address: second.LocalAddress);
        RunUntil(() => host.Client.PlayersOnline == 2 && guest.Client.PlayersOnline == 2, host, guest);

        first.Dispose();
        RunUntil(() => guest.Disconnection == DisconnectReason.ServerStopped, guest);

        guest.Client.Connect(second, second.LocalAddress, "1");
        RunUntil(() => guest.Client.State == ConnectionState.InLobby, guest);
    }

    [Fact]
    public void A_room_outlasts_stray_datagrams_a_malformed_member_and_a_frame_longer_than_the_timeout()
    {
        using var server = UdpServer.TryStart(AnyPort, new ServerOptions())!;
        using var connector = new UdpConnector();
        var guests = Enumerable
            .Range(0, 3)
            .Select(_ => new Guest(connector, address: $"localhost:{server.Port}"))
            .ToArray();
        var (host, guest, rogue) = (guests[0], guests[1], guests[2]);
        RunUntil(() => guests.All(each => each.Client.State == ConnectionState.InLobby), guests);
        host.Client.CreateRoom("ROOM", new());
        RunUntil(() => host.Client.Room is not null, guests);
        guest.Client.JoinRoom("ROOM");
        RunUntil(() => guest.Client.Room is not null, guests);

        using var stranger = new UdpClient();
        var random = new Random(1);
        for (int i = 0; i < 5000; i++)
        {
            var noise = new byte[random.Next(1, 40)];
            random.NextBytes(noise);
            stranger.Send(noise, new IPEndPoint(IPAddress.Loopback, server.Port));
        }
        rogue.Wire.Send([0xc1]);
        Thread.Sleep(TimeSpan.FromSeconds(UdpSettings.TimeoutSeconds + 1));

        for (int i = 0; i < 30; i++)
            host.Send(MessageKind.Call, view: 1, Limits.PayloadSize);
        host.Client.Disconnect();
        RunUntil(() => guest.Client.Room!.Master.IsLocal, guests);
        Assert.Equal((30, DisconnectReason.BadMessage), (guest.Heard.Count, rogue.Disconnection));
    }

    private static void RunUntil(Func<bool> condition, params Guest[] guests)
    {
        for (var watch = Stopwatch.StartNew(); !condition(); Thread.Sleep(5))
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "It did not happen within ten seconds.");
            Array.ForEach(guests, guest => guest.Step());
        }
    }
}
