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

    /// <summary>
    /// A connector reads only the sockets that hold something, found with one look a round: those that close give up
    /// their places, and those that open after them take the places and hear all that their room sends.
    /// </summary>
    [Fact]
    public void Connections_that_come_and_go_on_one_connector_each_hear_their_room()
    {
        using var server = UdpServer.TryStart(AnyPort, new ServerOptions())!;
        using var connector = new UdpConnector();
        var address = $"127.0.0.1:{server.Port}";
        var leavers = Enumerable.Range(0, 3).Select(_ => new Guest(connector, address: address)).ToArray();
        RunUntil(() => leavers.All(guest => guest.Client.State == ConnectionState.InLobby), leavers);
        Array.ForEach(leavers, guest => guest.Client.Disconnect());
        var watched = connector.Watch is { } watch ? () => watch.Count : (Func<int>?)null;
        RunUntil(() => watched?.Invoke() is null or 0, leavers);

        var room = Enumerable.Range(0, 4).Select(_ => new Guest(connector, address: address)).ToArray();
        RunUntil(() => room.All(guest => guest.Client.State == ConnectionState.InLobby), room);
        Assert.Equal(
            BatchedSocket.IsSupported ? [true, true, true, true] : new[] { false, false, false, false },
            room.Select(guest => ((UdpConnection)guest.Wire).IsWatched)
        );
        room[0].Client.CreateRoom("ROOM", new());
        RunUntil(() => room[0].Client.Room is not null, room);
        foreach (var guest in room[1..])
            guest.Client.JoinRoom("ROOM");
        RunUntil(() => room.All(guest => guest.Client.Room?.Players.Count == 4), room);
        // An event comes back to its sender too, in its place in the room's order.
        for (int i = 0; i < 10; i++)
            Array.ForEach(room, guest => guest.Send(MessageKind.Event, view: 0, size: Noting.SentSize));
        RunUntil(() => room.All(guest => guest.Heard.Count == 40), room);
    }

    /// <summary>
    /// Clients of a connector that share its socket each reach the server from their own address, as a server that
    /// takes one connection an address shows by admitting them all; they hear their room, each packet stamped with when
    /// it reached the socket, between its send and its read; one that leaves frees its address for the next.
    /// </summary>
    [Fact]
    public void Clients_that_share_a_socket_each_send_from_their_own_address_and_hear_their_room()
    {
        using var server = UdpServer.TryStart(AnyPort, new ServerOptions { ConnectionsPerAddress = 1 })!;
        using var connector = new UdpConnector(shareSocket: true);
        var address = $"127.0.0.1:{server.Port}";
        var noted = new List<(double Sent, double InSocket, double Read)>();
        var sentAt = double.PositiveInfinity;
        Guest Join(int i) =>
            new(new Noting(connector.From(IPAddress.Parse($"127.3.0.{i + 1}")), noted, () => sentAt), address: address);
        var room = Enumerable.Range(0, 4).Select(Join).ToArray();
        RunUntil(() => room.All(guest => guest.Client.State == ConnectionState.InLobby), room);
        Assert.All(
            room,
            guest => Assert.Equal(BatchedSocket.IsSupported, ((UdpConnection)((Noting.Noted)guest.Wire).Inner).IsShared)
        );
        room[0].Client.CreateRoom("ROOM", new());
        RunUntil(() => room[0].Client.Room is not null, room);
        foreach (var guest in room[1..])
            guest.Client.JoinRoom("ROOM");
        RunUntil(() => room.All(guest => guest.Client.Room?.Players.Count == 4), room);

        // What the joins sent is read before the sends begin.
        Thread.Sleep(200);
        Array.ForEach(room, guest => guest.Step());
        lock (noted)
            sentAt = connector.Now;
        for (int i = 0; i < 10; i++)
            Array.ForEach(room, guest => guest.Send(MessageKind.Event, view: 0, size: Noting.SentSize));
        RunUntil(() => room.All(guest => guest.Heard.Count == 40), room);
        lock (noted)
        {
            Assert.NotEmpty(noted);
            // The system's stamps are turned into the connector's clock by readings of both taken apart, so a stamp
            // may seem a little early; a stamp on another clock would be off by far more.
            Assert.All(noted, packet => Assert.InRange(packet.InSocket, packet.Sent - 0.001, packet.Read));
            if (BatchedSocket.IsSupported)
                Assert.All(noted, packet => Assert.True(packet.InSocket < packet.Read, "The system stamped nothing."));
        }

        room[3].Client.Disconnect();
        RunUntil(() => room[0].Client.Room!.Players.Count == 3 && connector.Shared?.Count is null or 3, room);
        var next = Join(3);
        RunUntil(() => next.Client.State == ConnectionState.InLobby, [.. room, next]);
        next.Client.JoinRoom("ROOM");
        RunUntil(() => next.Client.Room?.Players.Count == 4, [.. room, next]);
        room[0].Send(MessageKind.Event, view: 0, size: 100);
        RunUntil(() => next.Heard.Count == 1, [.. room, next]);
    }

    /// <summary>
    /// Notes, for each packet that its connections deliver with a message of the test's sends in it, when it reached the
    /// socket and when it was read. The server's own small packets, such as its clock's, may reach the socket at any
    /// time, before the sends began too.
    /// </summary>
    private sealed class Noting(IConnector connector, List<(double, double, double)> noted, Func<double> sentAt)
        : IConnector
    {
        /// <summary>What each of the test's sends carries: more than any packet of the server's own.</summary>
        public const int SentSize = 100;

        public double Now => connector.Now;

        public IConnection Connect(string address) => new Noted(connector.Connect(address), noted, sentAt);

        public sealed class Noted(IConnection connection, List<(double, double, double)> noted, Func<double> sentAt)
            : IConnection
        {
            public IConnection Inner => connection;

            public bool IsOpen => connection.IsOpen;

            public DisconnectReason? ClosedBecause => connection.ClosedBecause;

            public void Send(ReadOnlySpan<byte> packet) => connection.Send(packet);

            public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
            {
                if (!connection.TryReceive(out packet, out arrivedAt))
                    return false;
                lock (noted)
                    if (arrivedAt >= sentAt() && packet.Length >= SentSize)
                        noted.Add((sentAt(), ((ISocketArrivals)connection).LastInSocket, arrivedAt));
                return true;
            }

            public void Dispose() => connection.Dispose();
        }
    }

    /// <summary>
    /// Told a worker each, the clients reach that worker's socket, one to a worker; two of them then join a room on the
    /// first worker, whose thread hands their packets on to the threads that own their connections, and back, while
    /// each new room goes to its creator's worker.
    /// </summary>
    [Fact]
    public void Each_client_reaches_the_socket_it_was_told_and_a_room_spread_over_workers_plays_on()
    {
        var options = new ServerOptions { Workers = 3, ConnectionsPerWorker = 1 };
        using var server = UdpServer.TryStart(AnyPort, options)!;
        Assert.Equal(OperatingSystem.IsLinux(), server.IsSteered);
        Assert.SkipUnless(server.IsSteered, "The system cannot be told which socket takes a datagram.");
        using var connector = new UdpConnector();
        var guests = new List<Guest>();
        for (var i = 0; i < 3; i++)
        {
            guests.Add(new Guest(connector, address: $"127.0.0.1:{server.Port}"));
            RunUntil(() => guests.All(guest => guest.Client.State == ConnectionState.InLobby), [.. guests]);
        }
        Assert.Equal([1, 1, 1], Enumerable.Range(0, 3).Select(server.ConnectionsOn));

        guests[0].Client.CreateRoom("ROOM", new());
        RunUntil(() => guests[0].Client.Room is not null, [.. guests]);
        guests[1].Client.JoinRoom("ROOM");
        guests[2].Client.JoinRoom("ROOM");
        RunUntil(() => guests.All(guest => guest.Client.Room?.Players.Count == 3), [.. guests]);
        Assert.Equal((0, 2L), (server.Server.Find("1", "ROOM")!.Worker.Number, server.Server.HandedOver));
        for (var i = 0; i < 20; i++)
            guests.ForEach(guest => guest.Send(MessageKind.Event, view: 0, size: 100));
        RunUntil(() => guests.All(guest => guest.Heard.Count == 60), [.. guests]);

        guests[2].Client.Disconnect();
        RunUntil(() => guests[0].Client.Room!.Players.Count == 2, [.. guests]);
        var late = new Guest(connector, address: $"127.0.0.1:{server.Port}");
        RunUntil(() => late.Client.State == ConnectionState.InLobby, [.. guests, late]);
        late.Client.CreateRoom("OTHER", new());
        RunUntil(() => late.Client.Room is not null, [.. guests, late]);
        // The second worker holds the fewest sessions, as the one whose connection it holds plays on the first.
        Assert.Equal([1, 2, 0], Enumerable.Range(0, 3).Select(server.ConnectionsOn));
        Assert.Equal((1, 2L), (server.Server.Find("1", "OTHER")!.Worker.Number, server.Server.HandedOver));
    }

    /// <summary>
    /// A worker's rounds send only what the connections that they wrote to or heard from owe; the library's own update
    /// of every connection must still come, or a client that vanishes without a word would hold its place for good.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_client_that_vanishes_is_timed_out_while_its_room_keeps_every_round_busy(int workers)
    {
        using var server = UdpServer.TryStart(AnyPort, new ServerOptions { Workers = workers })!;
        using var hostSide = new UdpConnector();
        using var guestSide = new UdpConnector();
        using var cable = new Cable(server.Port);
        var host = new Guest(hostSide, address: $"127.0.0.1:{cable.Port}");
        var guest = new Guest(guestSide, address: $"127.0.0.1:{server.Port}");
        RunUntil(
            () => host.Client.State == ConnectionState.InLobby && guest.Client.State == ConnectionState.InLobby,
            host,
            guest
        );
        host.Client.CreateRoom("ROOM", new());
        RunUntil(() => host.Client.Room is not null, host, guest);
        guest.Client.JoinRoom("ROOM");
        RunUntil(() => guest.Client.Room?.Players.Count == 2, host, guest);

        // The host's datagrams stop reaching the server, without a goodbye; the guest raises an event at each step,
        // which comes back to it.
        cable.Cut();
        RunUntil(
            () =>
            {
                guest.Send(MessageKind.Event, view: 0);
                return guest.Client.Room!.Players.Count == 1;
            },
            guest
        );
        Assert.True(guest.Client.Room!.Master.IsLocal);
        Assert.InRange(guest.Heard.Count, 100, int.MaxValue);
        Assert.Equal(ConnectionState.InRoom, guest.Client.State);
    }

    /// <summary>A client of the revision before routes hears why it is refused, rather than waiting in vain.</summary>
    [Fact]
    public void A_client_of_the_older_revision_is_refused_as_speaking_another_protocol()
    {
        using var server = UdpServer.TryStart(AnyPort, new ServerOptions { Workers = 2 })!;
        var events = new LiteNetLib.EventBasedNetListener();
        byte[]? cookie = null;
        (LiteNetLib.DisconnectReason Reason, byte Stated)? ended = null;
        events.NetworkReceiveUnconnectedEvent += (_, reader, _) => cookie = reader.GetRemainingBytes()[^16..];
        events.PeerDisconnectedEvent += (_, info) =>
            ended = (info.Reason, info.AdditionalData.TryGetByte(out var stated) ? stated : byte.MaxValue);
        var older = UdpSettings.CreateManager(events);
        older.UnconnectedMessagesEnabled = true;
        Assert.True(older.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        try
        {
            var serverAddress = new IPEndPoint(IPAddress.Loopback, server.Port);
            older.SendUnconnectedMessage(Challenge.Ask(), serverAddress);
            Pump(older, () => cookie is not null);
            var request = new LiteNetLib.Utils.NetDataWriter();
            request.Put(UdpSettings.ProtocolName + "2");
            request.Put(cookie);
            older.Connect(serverAddress, request);
            Pump(older, () => ended is not null);
            Assert.Equal((LiteNetLib.DisconnectReason.ConnectionRejected, (byte)DisconnectReason.BadMessage), ended);
        }
        finally
        {
            older.Stop();
        }
    }

    private static void Pump(LiteNetLib.NetManager manager, Func<bool> until)
    {
        for (var watch = Stopwatch.StartNew(); !until(); Thread.Sleep(5))
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "It did not happen within ten seconds.");
            manager.PollEvents();
            manager.ManualUpdate(5);
        }
    }

    [Fact]
    public void One_address_holds_only_its_share_of_connections_and_another_still_gets_in()
    {
        var options = new ServerOptions
        {
            Workers = 2,
            ConnectionsPerAddress = 3,
            NewConnectionsPerSecond = 1000,
        };
        using var server = UdpServer.TryStart(AnyPort, options)!;
        using var connector = new UdpConnector();
        var address = $"127.0.0.1:{server.Port}";
        var crowd = Enumerable.Range(0, 4).Select(_ => new Guest(connector, address: address)).ToArray();
        RunUntil(() => crowd.Count(guest => guest.Client.State == ConnectionState.InLobby) == 3, crowd);
        RunUntil(() => crowd.Any(guest => guest.Disconnection is not null), crowd);
        Assert.Equal(
            DisconnectReason.AddressLimit,
            crowd.Single(guest => guest.Disconnection is not null).Disconnection
        );

        var neighbour = new Guest(connector.From(IPAddress.Parse("127.0.0.2")), address: address);
        RunUntil(() => neighbour.Client.State == ConnectionState.InLobby, neighbour);
        Assert.Equal(4, server.Server.ConnectionCount);
    }

    /// <summary>
    /// Each worker in turn is the one that stalls, so that no thread the sockets rely on is left untried, with the
    /// sockets owned by the workers and with threads of their own.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void A_stalled_room_holds_up_no_room_of_another_worker(int stalledWorker, bool steer)
    {
        var options = new ServerOptions { Workers = 2, ConnectionsPerWorker = 2 };
        using var server = UdpServer.TryStart(AnyPort, options, null, steer)!;
        using var connector = new UdpConnector();

        // One at a time, so that where each lands does not hang on the order in which the server took them in.
        var guests = new List<Guest>();
        foreach (
            var (room, isHost) in new[] { ("STALLED", true), ("STALLED", false), ("LIVELY", true), ("LIVELY", false) }
        )
        {
            var guest = new Guest(connector, address: $"127.0.0.1:{server.Port}");
            guests.Add(guest);
            RunUntil(() => guest.Client.State == ConnectionState.InLobby, [.. guests]);
            if (isHost)
                guest.Client.CreateRoom(room, new());
            else
                guest.Client.JoinRoom(room);
            RunUntil(() => guest.Client.Room is not null, [.. guests]);
        }
        var (first, second) = (server.Server.Find("1", "STALLED")!.Worker, server.Server.Find("1", "LIVELY")!.Worker);
        Assert.NotEqual(first, second);
        var (stalled, lively) = first.Number == stalledWorker ? ((0, 1), (2, 3)) : ((2, 3), (0, 1));

        // Let go in any case, or the server could not stop.
        using var stall = new ManualResetEventSlim();
        (first.Number == stalledWorker ? first : second).Post(() => stall.Wait(TimeSpan.FromSeconds(30)));
        try
        {
            guests[stalled.Item1].Send(MessageKind.Event, view: 0);
            guests[lively.Item1].Send(MessageKind.Event, view: 0);
            RunUntil(() => guests[lively.Item2].Heard.Count == 1, [.. guests]);
            Assert.Empty(guests[stalled.Item2].Heard);
        }
        finally
        {
            stall.Set();
        }
        RunUntil(() => guests[stalled.Item2].Heard.Count == 1, [.. guests]);
    }

    [Fact]
    public void An_address_opens_a_burst_of_connections_then_a_few_a_second_and_holds_its_share_at_most()
    {
        var limits = new AddressLimits(perAddress: 16, perSecond: 4);
        var (one, other) = (IPAddress.Parse("10.0.0.1"), IPAddress.Parse("10.0.0.2"));
        Assert.All(Enumerable.Range(0, 12), _ => Assert.Null(limits.TryAdmit(one, now: 0)));
        Assert.Contains("too many new", limits.TryAdmit(one, now: 0));
        Assert.Null(limits.TryAdmit(other, now: 0));

        // A flood that goes on pays for its refused attempts too, and has to pause to get in again.
        Assert.NotNull(limits.TryAdmit(one, now: 0.2));
        Assert.Null(limits.TryAdmit(one, now: 2));
        for (var second = 3; second < 10; second++)
            limits.TryAdmit(one, now: second);
        Assert.Contains("16 connections", limits.TryAdmit(one, now: 60));
        limits.Release(one);
        Assert.Null(limits.TryAdmit(one, now: 61));
    }

    [Fact]
    public void A_cookie_answers_for_one_address_and_port_for_a_while()
    {
        var challenge = new Challenge();
        var client = new IPEndPoint(IPAddress.Loopback, 5000);
        var (cookie, route) = Challenge.CookieIn(challenge.Answer(client, now: 100, route: 3))!.Value;
        Assert.Equal(3, route);
        Assert.True(challenge.Verify(client, cookie, now: 100) && challenge.Verify(client, cookie, now: 125));
        Assert.False(challenge.Verify(new IPEndPoint(IPAddress.Loopback, 5001), cookie, now: 100));
        Assert.False(challenge.Verify(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 5000), cookie, now: 100));
        Assert.False(challenge.Verify(client, cookie, now: 200));
        Assert.False(new Challenge().Verify(client, cookie, now: 100));
        Assert.True(Challenge.Ask().Length >= challenge.Answer(client, 0, 0).Length);
    }

    /// <summary>
    /// The sockets' threads are counted busy by this clock, so a thread that sleeps, as one kept from a core on a busy
    /// machine waits, must not count as working, while one that works must.
    /// </summary>
    [Fact]
    public void The_thread_clock_stands_still_while_its_thread_sleeps_and_runs_while_it_works()
    {
        Assert.SkipUnless(ThreadClock.IsThreadTime, "The system keeps no clock for each thread.");
        var before = ThreadClock.Seconds();
        Thread.Sleep(200);
        var slept = ThreadClock.Seconds() - before;
        Assert.True(slept < 0.1, $"The clock ran {slept:F3} s while its thread slept for 0.2 s.");

        var watch = Stopwatch.StartNew();
        for (before = ThreadClock.Seconds(); ThreadClock.Seconds() < before + 0.02; )
            Assert.True(watch.Elapsed.TotalSeconds < 30, "The clock did not run while its thread worked.");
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

/// <summary>Passes datagrams between a client and the server on loopback, until it is cut.</summary>
internal sealed class Cable : IDisposable
{
    private readonly UdpClient front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint server;
    private readonly Thread thread;
    private IPEndPoint? client;
    private volatile bool cut,
        disposed;

    public Cable(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        thread = new Thread(Run) { IsBackground = true };
        thread.Start();
    }

    public int Port => ((IPEndPoint)front.Client.LocalEndPoint!).Port;

    /// <summary>From now on nothing passes either way.</summary>
    public void Cut() => cut = true;

    public void Dispose()
    {
        disposed = true;
        thread.Join();
        front.Dispose();
        back.Dispose();
    }

    private void Run()
    {
        while (!disposed)
        {
            var any = false;
            while (front.Available > 0)
            {
                IPEndPoint? from = null;
                var datagram = front.Receive(ref from);
                client = from;
                if (!cut)
                    back.Send(datagram, server);
                any = true;
            }
            while (back.Available > 0)
            {
                IPEndPoint? from = null;
                var datagram = back.Receive(ref from);
                if (!cut && client is not null)
                    front.Send(datagram, client);
                any = true;
            }
            if (!any)
                Thread.Sleep(1);
        }
    }
}
