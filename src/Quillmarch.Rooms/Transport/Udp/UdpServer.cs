using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Quillmarch.Rooms.Server;
using DisconnectReason = Quillmarch.Rooms.Model.DisconnectReason;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Runs a <see cref="RoomServer"/> on a UDP port until it is disposed. Each worker has a thread for its rooms and a
/// socket on the port with a thread of its own; the system shares the clients out among the sockets, and a packet is
/// handed from the socket's thread to the worker that runs the client's room.
/// </summary>
public sealed class UdpServer : IDisposable
{
    /// <summary>The most datagrams read in one tick, so that a flood cannot keep the tick from ending.</summary>
    private const int DatagramsPerTick = 20_000;

    private const double MinTickSeconds = 0.001;

    /// <summary>How long a stopping server waits, at most, for its goodbyes to be acknowledged.</summary>
    private const double GoodbyeSeconds = 1;

    private readonly long start = Stopwatch.GetTimestamp();
    private readonly RoomServer server;
    private readonly Challenge challenge = new();
    private readonly AddressLimits addresses;
    private readonly Shard[] shards;
    private readonly AutoResetEvent[] workerWakes;

    /// <summary>Set for a worker that has been woken and has not ticked since, so that it is woken once, not by each socket.</summary>
    private readonly int[] workerRoused;
    private readonly List<Thread> threads = [];
    private readonly Lock refusalLog = new();
    private int refusedSinceLog;
    private double nextRefusalLog;
    private Socket? guard;
    private volatile bool stopping;

    private UdpServer(RoomServer server)
    {
        this.server = server;
        var options = server.Options;
        addresses = new AddressLimits(options.ConnectionsPerAddress, options.NewConnectionsPerSecond);
        shards = [.. Enumerable.Range(0, server.WorkerCount).Select(_ => new Shard(this))];
        workerWakes = [.. shards.Select(_ => new AutoResetEvent(false))];
        workerRoused = new int[shards.Length];
    }

    public int Port => shards[0].Manager.LocalPort;

    /// <summary>The server that this transport runs.</summary>
    public RoomServer Server => server;

    private double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>Null if the address cannot be listened on, as when the port is taken. Port 0 picks a free one.</summary>
    public static UdpServer? TryStart(IPEndPoint address, ServerOptions options, ILogger? log = null)
    {
        if (options.Workers <= 0)
            options = options with { Workers = Environment.ProcessorCount };
        var udp = new UdpServer(new RoomServer(options, log));
        if (!udp.Bind(address))
        {
            udp.Close();
            return null;
        }
        if (udp.shards.Length == 1)
            udp.threads.Add(new Thread(udp.RunAlone) { Name = "Room server", IsBackground = true });
        for (var i = 0; i < udp.shards.Length && udp.shards.Length > 1; i++)
        {
            var (shard, worker) = (udp.shards[i], i);
            udp.threads.Add(new Thread(shard.Run) { Name = $"Room socket {i}", IsBackground = true });
            udp.threads.Add(new Thread(() => udp.RunWorker(worker)) { Name = $"Room worker {i}", IsBackground = true });
        }
        udp.threads.ForEach(thread => thread.Start());
        return udp;
    }

    public void Dispose()
    {
        if (stopping)
            return;
        server.Stop();
        for (var end = Now + GoodbyeSeconds; Now < end && shards.Any(shard => shard.IsSayingGoodbye); )
            Thread.Sleep(10);
        stopping = true;
        foreach (var wake in workerWakes)
            wake.Set();
        foreach (var shard in shards)
            shard.Wake.Set();
        threads.ForEach(thread => thread.Join());
        Close();
        foreach (var worker in server.Workers)
            worker.Wake = null;
        foreach (var wake in workerWakes.Concat(shards.Select(shard => shard.Wake)))
            wake.Dispose();
    }

    /// <summary>
    /// Several sockets share the port. The system lets any process of this user join such a port, so a listening TCP
    /// socket that never accepts holds the port's number for this server alone, as one UDP socket would by itself.
    /// </summary>
    private bool Bind(IPEndPoint address)
    {
        var shared = shards.Length > 1;
        for (var attempt = 0; attempt < (address.Port == 0 ? 5 : 1); attempt++)
        {
            var first = shards[0].Manager;
            first.ReuseAddress = shared;
            if (!first.StartInManualMode(address.Address, IPAddress.IPv6Any, address.Port))
                return false;
            if (!shared || TryGuard(new IPEndPoint(address.Address, first.LocalPort)))
                break;
            first.Stop();
            if (address.Port != 0)
                return false;
        }
        if (!shards[0].Manager.IsRunning)
            return false;
        foreach (var shard in shards.Skip(1))
        {
            shard.Manager.ReuseAddress = true;
            if (!shard.Manager.StartInManualMode(address.Address, IPAddress.IPv6Any, Port))
                return false;
        }
        return true;
    }

    private bool TryGuard(IPEndPoint address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(address);
            socket.Listen(1);
            guard = socket;
            return true;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return false;
        }
    }

    private void Close()
    {
        foreach (var shard in shards)
            shard.Manager.Stop();
        guard?.Dispose();
    }

    /// <summary>A worker ticks when packets reach it, or at its pace; then the sockets it wrote to send at once.</summary>
    private void RunWorker(int worker)
    {
        var wake = workerWakes[worker];
        server.Workers[worker].Wake = () => Rouse(worker);
        while (!stopping)
        {
            var now = Now;
            Volatile.Write(ref workerRoused[worker], 0);
            var idle = server.Tick(worker, now);
            foreach (var shard in shards)
                shard.WakeIfWritten();
            Pause(now, Math.Max(idle, RoomServer.TickSeconds), wake);
        }
    }

    /// <summary>
    /// Waits for the next tick or until woken, but never ticks again within a millisecond: a thread woken by many others
    /// would otherwise spend its time in ticks that each find a packet or two.
    /// </summary>
    /// <summary>
    /// With one worker, its thread serves the socket too: with no other worker to keep apart from it, a hand-over
    /// between two threads would only add to each packet's delay and cost.
    /// </summary>
    private void RunAlone()
    {
        var shard = shards[0];
        server.Workers[0].Wake = () => shard.Wake.Set();
        while (!stopping)
        {
            var now = Now;
            shard.Receive();
            var idle = server.Tick(0, now);
            var isQuiet = shard.Send(now);
            Pause(
                now,
                Math.Max(Math.Min(idle, isQuiet ? Shard.QuietSeconds : RoomServer.TickSeconds), RoomServer.TickSeconds),
                shard.Wake
            );
        }
    }

    private void Rouse(int worker)
    {
        if (Interlocked.Exchange(ref workerRoused[worker], 1) == 0)
            workerWakes[worker].Set();
    }

    private void Pause(double tickStart, double seconds, AutoResetEvent wake)
    {
        var left = (int)Math.Ceiling((tickStart + seconds - Now) * 1000);
        if (left > 0)
            wake.WaitOne(left);
        if (Now < tickStart + MinTickSeconds)
            Thread.Sleep(1);
    }

    /// <summary>A flood of refusals makes one line a second, with the count of those that it stands for.</summary>
    private void LogRefusal(IPEndPoint address, string reason)
    {
        var now = Now;
        lock (refusalLog)
        {
            refusedSinceLog++;
            if (now < nextRefusalLog)
                return;
            server.Log.LogInformation(
                "{Address} refused: {Reason}; {Count} connections refused since the last such line",
                address,
                reason,
                refusedSinceLog
            );
            (refusedSinceLog, nextRefusalLog) = (0, now + 1);
        }
    }

    private static DisconnectReason ReasonOf(DisconnectInfo info) =>
        info.Reason == LiteNetLib.DisconnectReason.RemoteConnectionClose
            ? DisconnectReason.ByClient
            : DisconnectReason.TimedOut;

    /// <summary>One socket on the port, and the thread that reads and writes it.</summary>
    private sealed class Shard
    {
        private readonly UdpServer owner;
        private readonly ConcurrentQueue<Outgoing> outgoing = new();

        /// <summary>How long a socket that had nothing to do waits before it reads again, unless a worker wakes it.</summary>
        public const double QuietSeconds = 0.01;

        private readonly bool[] reached;
        private double lastUpdate;
        private int written;
        private int handled;

        public Shard(UdpServer owner)
        {
            this.owner = owner;
            reached = new bool[owner.server.WorkerCount];
            var events = new EventBasedNetListener();
            events.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
            {
                handled++;
                Ask(from, reader.GetRemainingBytesSpan());
            };
            events.ConnectionRequestEvent += request =>
            {
                handled++;
                Request(request);
            };
            events.PeerConnectedEvent += peer => peer.Tag = new Peer(peer, this, owner.server);
            events.NetworkReceiveEvent += (peer, reader, _, _) =>
            {
                if (peer.Tag is not Peer known)
                    return;
                known.Session.Deliver(reader.GetRemainingBytesSpan());
                reached[known.Session.Worker.Number] = true;
                handled++;
            };
            events.PeerDisconnectedEvent += (peer, info) =>
            {
                if (peer.Tag is not Peer known)
                    return;
                known.Session.Ended(ReasonOf(info));
                owner.addresses.Release(peer.Address);
                peer.Tag = null;
            };
            Manager = UdpSettings.CreateManager(events);
            Manager.MaxPacketPerManualReceive = DatagramsPerTick;
            Manager.UnconnectedMessagesEnabled = true;
        }

        public NetManager Manager { get; }

        public AutoResetEvent Wake { get; } = new(false);

        public bool IsSayingGoodbye =>
            !outgoing.IsEmpty || Manager.GetPeersCount(LiteNetLib.ConnectionState.ShutdownRequested) > 0;

        public void Send(Outgoing packet)
        {
            outgoing.Enqueue(packet);
            Volatile.Write(ref written, 1);
        }

        public void WakeIfWritten()
        {
            if (Volatile.Read(ref written) == 1 && Interlocked.Exchange(ref written, 0) == 1)
                Wake.Set();
        }

        /// <summary>Reads the socket at the workers' pace, wakes the workers it handed packets to, and sends what they wrote.</summary>
        public void Run()
        {
            while (!owner.stopping)
            {
                var now = owner.Now;
                Receive();
                owner.Pause(now, Send(now) ? QuietSeconds : RoomServer.TickSeconds, Wake);
            }
        }

        /// <summary>Reads the socket, and wakes the workers that it handed packets to.</summary>
        public void Receive()
        {
            Manager.PollEvents();
            for (var i = 0; i < reached.Length; i++)
            {
                if (!reached[i])
                    continue;
                reached[i] = false;
                owner.Rouse(i);
            }
        }

        /// <summary>Sends what the workers wrote. True if there was nothing to read or send.</summary>
        public bool Send(double now)
        {
            var sent = 0;
            for (; outgoing.TryDequeue(out var packet); sent++)
                packet.Go();
            Manager.ManualUpdate(UdpSettings.Elapsed(lastUpdate, now));
            lastUpdate = now;
            var isQuiet = sent == 0 && handled == 0;
            handled = 0;
            return isQuiet;
        }

        private void Ask(IPEndPoint from, ReadOnlySpan<byte> datagram)
        {
            if (Challenge.IsAsk(datagram))
                Manager.SendUnconnectedMessage(owner.challenge.Answer(from, owner.Now), from);
        }

        /// <summary>Nothing is kept for a request that does not echo a cookie; one that does meets the address limits.</summary>
        private void Request(ConnectionRequest request)
        {
            var data = request.Data;
            var cookie = new byte[Challenge.CookieSize];
            var answered =
                data.TryGetString(out var protocol)
                && protocol == UdpSettings.Protocol
                && data.AvailableBytes == Challenge.CookieSize
                && owner.challenge.Verify(request.RemoteEndPoint, Fill(data, cookie), owner.Now);
            if (!answered)
            {
                request.RejectForce();
                return;
            }
            if (owner.addresses.TryAdmit(request.RemoteEndPoint.Address, owner.Now) is { } refusal)
            {
                owner.LogRefusal(request.RemoteEndPoint, refusal);
                request.Reject([(byte)DisconnectReason.AddressLimit]);
                return;
            }
            request.Accept();
        }

        private static byte[] Fill(LiteNetLib.Utils.NetDataReader data, byte[] cookie)
        {
            data.GetBytes(cookie, cookie.Length);
            return cookie;
        }
    }

    /// <summary>A packet, or a goodbye, that a worker leaves for a socket's thread to send.</summary>
    private readonly record struct Outgoing(Peer Peer, byte[]? Buffer, int Length, DisconnectReason Goodbye)
    {
        public void Go()
        {
            if (Buffer is null)
            {
                Peer.NetPeer.Disconnect([(byte)Goodbye]);
                return;
            }
            Peer.NetPeer.Send(Buffer, 0, Length, DeliveryMethod.ReliableOrdered);
            Buffers.Pool.Return(Buffer);
            Peer.Backlog = Peer.NetPeer.GetPacketsCountInReliableQueue(0, true) * Peer.NetPeer.Mtu;
        }
    }

    private sealed class Peer : IPeer
    {
        private readonly Shard shard;
        private volatile int backlog;

        public Peer(NetPeer peer, Shard shard, RoomServer server)
        {
            (NetPeer, this.shard) = (peer, shard);
            Address = $"{peer.Address}:{peer.Port}";
            Session = server.Accept(this);
        }

        public NetPeer NetPeer { get; }

        public Session Session { get; }

        public string Address { get; }

        public int Backlog
        {
            get => backlog;
            set => backlog = value;
        }

        public void Send(ReadOnlySpan<byte> packet)
        {
            var buffer = Buffers.Pool.Rent(packet.Length);
            packet.CopyTo(buffer);
            shard.Send(new Outgoing(this, buffer, packet.Length, default));
        }

        public void Close(DisconnectReason reason) => shard.Send(new Outgoing(this, null, 0, reason));
    }
}
