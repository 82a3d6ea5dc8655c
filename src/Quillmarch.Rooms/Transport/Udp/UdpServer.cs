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
/// Runs a <see cref="RoomServer"/> on a UDP port until it is disposed. Each worker has a socket on the port and a
/// thread for its rooms. Where the system can be told which socket takes each datagram (Linux), a worker owns its
/// socket and the connections on it: its thread reads the socket, runs its rooms, then sends and updates those
/// connections, and no other thread touches them. A client is told in the challenge's answer which worker's socket is
/// its own, and its datagrams carry that route. Elsewhere the system shares the clients out among the sockets as it
/// likes, the sockets have threads of their own, and a packet is handed from the socket's thread to the worker that
/// runs the client's room. Each thread keeps its own pace while it has work and sleeps longer when it has none; one
/// thread wakes another only out of such a long sleep, so that busy threads never rouse one another a packet at a time.
/// </summary>
public sealed class UdpServer : IDisposable
{
    /// <summary>The most datagrams read in one tick, so that a flood cannot keep the tick from ending.</summary>
    private const int DatagramsPerTick = 20_000;

    /// <summary>How long a stopping server waits, at most, for its goodbyes to be acknowledged.</summary>
    private const double GoodbyeSeconds = 1;

    private readonly long start = Stopwatch.GetTimestamp();
    private readonly RoomServer server;
    private readonly Challenge challenge = new();
    private readonly AddressLimits addresses;
    private readonly Shard[] shards;
    private readonly Pacer[] workerPacers;
    private readonly Pacer[] socketPacers;

    /// <summary>
    /// Each socket thread's processor time in its rounds, in seconds, as only that thread writes it: a thread that waits
    /// for a core on a busy machine is not counted as busy for that wait.
    /// </summary>
    private readonly double[] socketBusy;

    /// <summary>How many socket threads serve the sockets between them: socket s is served by thread s modulo this.</summary>
    private volatile int socketThreads = 1;
    private double nextSocketReview;
    private readonly List<Thread> threads = [];
    private readonly Lock refusalLog = new();
    private int refusedSinceLog;
    private double nextRefusalLog;
    private Socket? guard;
    private volatile bool stopping;

    /// <summary>Whether each worker owns its socket, the system steering each client's datagrams to it.</summary>
    private bool steered;

    /// <summary>Whether each worker's thread serves its socket: when steered, and always with one worker.</summary>
    private bool owned;

    private UdpServer(RoomServer server)
    {
        this.server = server;
        var options = server.Options;
        addresses = new AddressLimits(options.ConnectionsPerAddress, options.NewConnectionsPerSecond);
        shards = [.. Enumerable.Range(0, server.WorkerCount).Select(number => new Shard(this, number))];
        workerPacers = [.. server.Workers.Select(_ => new Pacer())];

        socketPacers = [.. shards.Select(_ => new Pacer())];
        socketBusy = new double[shards.Length];
    }

    public int Port => shards[0].Manager.LocalPort;

    /// <summary>The server that this transport runs.</summary>
    public RoomServer Server => server;

    private double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>The clock that the pacers read, made once: a lambda written in each round would be allocated in each.</summary>
    private Func<double> Clock => clock ??= () => Now;

    private Func<double>? clock;

    /// <summary>Null if the address cannot be listened on, as when the port is taken. Port 0 picks a free one.</summary>
    public static UdpServer? TryStart(IPEndPoint address, ServerOptions options, ILogger? log = null) =>
        TryStart(address, options, log, steer: true);

    /// <param name="steer">False to leave the sockets to threads of their own even where datagrams can be steered.</param>
    internal static UdpServer? TryStart(IPEndPoint address, ServerOptions options, ILogger? log, bool steer)
    {
        if (options.Workers <= 0)
            options = options with { Workers = Environment.ProcessorCount };
        var udp = new UdpServer(new RoomServer(options, log));
        if (!udp.Bind(address))
        {
            udp.Close();
            return null;
        }
        var workers = udp.server.WorkerCount;
        udp.steered =
            workers > 1
            && steer
            && BatchedSocket.SocketOf(udp.shards[0].Manager) is { } first
            && PortSteering.TryAttach(first);
        var owned = udp.owned = workers == 1 || udp.steered;
        for (var i = 0; i < workers && owned; i++)
        {
            var number = i;
            var name = workers == 1 ? "Room server" : $"Room worker {i}";
            udp.workerPacers[i].Watch(udp.shards[i].Batch.Handle);
            udp.threads.Add(new Thread(() => udp.RunOwn(number)) { Name = name, IsBackground = true });
        }
        for (var i = 0; i < udp.shards.Length && !owned; i++)
        {
            var number = i;
            udp.threads.Add(
                new Thread(() => udp.RunSockets(number)) { Name = $"Room socket {i}", IsBackground = true }
            );
        }
        for (var i = 0; i < workers && !owned; i++)
        {
            var number = i;
            udp.threads.Add(new Thread(() => udp.RunWorker(number)) { Name = $"Room worker {i}", IsBackground = true });
        }
        udp.threads.ForEach(thread => thread.Start());
        return udp;
    }

    /// <summary>Whether each worker owns its socket and its connections, the system steering datagrams to them.</summary>
    internal bool IsSteered => steered;

    /// <summary>The connections on one worker's socket.</summary>
    internal int ConnectionsOn(int worker) => shards[worker].Manager.ConnectedPeersCount;

    public void Dispose()
    {
        if (stopping)
            return;
        server.Stop();
        for (var end = Now + GoodbyeSeconds; Now < end && shards.Any(shard => shard.IsSayingGoodbye); )
            Thread.Sleep(10);
        stopping = true;
        foreach (var pacer in workerPacers.Concat(socketPacers))
            pacer.Release();
        threads.ForEach(thread => thread.Join());
        Close();
        foreach (var worker in server.Workers)
            worker.Wake = null;
        foreach (var pacer in workerPacers.Concat(socketPacers))
            pacer.Dispose();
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
        foreach (var shard in shards)
            shard.Batch.Attach(shard.Manager);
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
        {
            shard.Batch.StopHelper();
            shard.Manager.Stop();
            shard.Batch.Dispose();
        }
        guard?.Dispose();
    }

    /// <summary>
    /// A worker ticks at its pace while its sessions have packets to gather, and sleeps until the next one is due
    /// otherwise. What it wrote waits for its socket's next round; the sockets keep their own pace.
    /// </summary>
    private void RunWorker(int worker)
    {
        var pacer = workerPacers[worker];
        server.Workers[worker].Wake = () => pacer.Call(Now);
        while (!stopping)
        {
            var now = Now;
            var idle = server.Tick(worker, now);
            foreach (var shard in shards)
                shard.CallIfWritten(now);
            pacer.Wait(now, now + Math.Max(idle, RoomServer.TickSeconds), Clock);
        }
    }

    /// <summary>
    /// Every worker has a socket, so that a large crowd spreads over the cores, but a thread that serves a socket is
    /// busy mostly in system calls whose cost grows with each thread that wakes for a few packets. So the sockets are
    /// served by as few threads as keep up, by their processor time: one at first, another once one is busy for most
    /// of its time, and fewer again once the rest would stay under <see cref="FewerSocketThreadsAt"/>. A thread
    /// beyond that number sleeps until it is needed.
    /// </summary>
    private void RunSockets(int number)
    {
        var pacer = socketPacers[number];
        while (!stopping)
        {
            var count = socketThreads;
            var now = Now;
            if (number >= count)
            {
                pacer.Wait(now, now + Worker.EmptySeconds, Clock);
                continue;
            }
            var worked = ThreadClock.Seconds();
            var isQuiet = true;
            for (var i = number; i < shards.Length; i += count)
                isQuiet &= shards[i].Serve(now);
            socketBusy[number] += ThreadClock.Seconds() - worked;
            if (number == 0 && now >= nextSocketReview)
                ReviewSocketThreads(count, now);
            pacer.Wait(now, now + (isQuiet ? Shard.QuietSeconds : RoomServer.TickSeconds), Clock);
        }
    }

    private const double SocketReviewSeconds = 1;

    private const double HelperReviewSeconds = 1;

    /// <summary>
    /// Seconds in a row that a worker that owns its socket is busy for more than
    /// <see cref="ServerOptions.HelperBusyShare"/> of its processor time before it hands the socket's system calls to a
    /// helper thread. Counted by the thread's own clock, so that a thread kept waiting for a core on a busy machine does
    /// not bring in a helper. A helper hands every datagram over between two threads; it lets them gather for a
    /// millisecond between its reads, so that it wakes once for many, and then costs about what the worker saved. It
    /// is still a second thread awake beside the worker, so a worker that keeps up, as one does for a thousand players,
    /// and one busy for a moment, as a crowd joins, go without.
    /// </summary>
    private const int HelperAfter = 3;

    /// <summary>
    /// The share of its processor time below which a helped worker, for <see cref="HelperLeavesAfter"/> seconds in a
    /// row, makes its system calls again and lets its helper go: well below what brought the helper in, so that the
    /// calls that the worker takes back do not bring it in again, as happens only once its crowd has shrunk by half.
    /// </summary>
    private const double HelperLeavesAt = 0.3;

    private const int HelperLeavesAfter = 10;

    /// <summary>On the worker's thread: a helper makes its socket's system calls from now on, where the system allows.</summary>
    private void TryHelp(int worker)
    {
        var shard = shards[worker];
        var pacer = workerPacers[worker];
        if (shard.Batch.IsHelped || !shard.Batch.TryStartHelper($"Room socket {worker}", () => pacer.Call(Now)))
            return;
        // The helper reads the socket now, and calls the worker when it has.
        pacer.Watch(-1);
        server.Log.LogInformation(
            "Worker {Worker} is busy for most of its time: a thread of its own now reads and writes its socket",
            worker
        );
    }

    /// <summary>On the worker's thread: it reads and writes its socket itself again, having taken what the helper read.</summary>
    private void EndHelp(int worker)
    {
        var shard = shards[worker];
        shard.Batch.EndHelper();
        workerPacers[worker].Watch(shard.Batch.Handle);
        server.Log.LogInformation(
            "Worker {Worker} is no longer busy: it reads and writes its socket itself again",
            worker
        );
    }

    /// <summary>
    /// The share of its processor time at which a socket thread gets a helper. Two threads cost more between them than
    /// one did, but a thread whose rounds fill most of its pace lets its sockets fill while it works, and a large crowd
    /// then loses datagrams there. Below the second share, the rest take a helper's sockets back.
    /// </summary>
    private const double MoreSocketThreadsAt = 0.7;

    private const double FewerSocketThreadsAt = 0.33;

    /// <summary>On the first socket thread, once a second: how many threads the sockets need.</summary>
    private void ReviewSocketThreads(int count, double now)
    {
        var window = now - (nextSocketReview - SocketReviewSeconds);
        nextSocketReview = now + SocketReviewSeconds;
        double busiest = 0,
            total = 0;
        for (var i = 0; i < count; i++)
        {
            var share = Volatile.Read(ref socketBusy[i]);
            busiest = Math.Max(busiest, share);
            total += share;
        }
        for (var i = 0; i < socketBusy.Length; i++)
            Volatile.Write(ref socketBusy[i], 0);
        if (window <= 0 || window > 2 * SocketReviewSeconds)
            return;
        if (busiest / window > MoreSocketThreadsAt && count < shards.Length)
            socketThreads = count + 1;
        else if (count > 1 && total / window / (count - 1) < FewerSocketThreadsAt)
            socketThreads = count - 1;
        if (socketThreads > count)
            socketPacers[count].Call(double.NegativeInfinity);
    }

    /// <summary>The pacer of the thread that serves this socket now.</summary>
    private Pacer PacerOf(Shard shard) =>
        owned ? workerPacers[shard.Number] : socketPacers[shard.Number % socketThreads];

    /// <summary>
    /// A worker that owns its socket serves it inline with its tick: it reads, runs its rooms, then sends and updates
    /// its connections, so that the library's state of each connection is only ever touched by this one thread. A
    /// session whose room another worker runs is the one hand-over left: that worker writes to the connection through
    /// the library's own queue and wakes this one, which sends it. A worker that holds no connection sleeps until a
    /// datagram or work reaches it.
    /// </summary>
    private void RunOwn(int worker)
    {
        var shard = shards[worker];
        var pacer = workerPacers[worker];
        server.Workers[worker].Wake = () => pacer.Call(Now);
        shard.ServeOnThisThread();
        var (clockAt, workedAt, busySeconds) = (Now, ThreadClock.Seconds(), 0);
        while (!stopping)
        {
            var now = Now;
            if (now >= clockAt + HelperReviewSeconds)
            {
                var worked = ThreadClock.Seconds();
                var share = (worked - workedAt) / (now - clockAt);
                var helped = shard.Batch.IsHelped;
                busySeconds =
                    (
                        helped
                            ? share < HelperLeavesAt
                            : share > server.Options.HelperBusyShare && server.Options.HelperBusyShare < 1
                    )
                        ? busySeconds + 1
                        : 0;
                if (!helped && busySeconds == HelperAfter)
                    TryHelp(worker);
                else if (helped && busySeconds == HelperLeavesAfter)
                    EndHelp(worker);
                if (helped != shard.Batch.IsHelped)
                    busySeconds = 0;
                (clockAt, workedAt) = (now, worked);
            }
            shard.Receive(now);
            var idle = server.Tick(worker, now);
            var isQuiet = shard.Send(now);
            foreach (var other in shards)
            {
                if (other != shard)
                    other.CallIfWritten(now);
            }
            var pause =
                isQuiet && shard.IsEmpty
                    ? Math.Max(idle, RoomServer.TickSeconds)
                    : Math.Max(
                        Math.Min(idle, isQuiet ? Shard.QuietSeconds : RoomServer.TickSeconds),
                        RoomServer.TickSeconds
                    );
            pacer.Wait(now, now + pause, Clock);
        }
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
        private readonly Lock gate = new();
        private double lastUpdate;
        private int written;
        private int queued;
        private int unsent;
        private int handled;

        /// <summary>
        /// How long the library's own datagrams (acknowledgements, resends, pings) may wait for a round in which a worker
        /// wrote: a round that only read sends nothing, and what it owes rides with the workers' packets, well within
        /// the time after which the other end would send again. Where a worker owns the socket, the library's update of
        /// every connection comes this often, and the rounds between send only what the connections written to or heard
        /// from owe: a round then costs what its traffic costs, not what the crowd on the socket does.
        /// </summary>
        private const double UpdateSeconds = 0.01;

        public Shard(UdpServer owner, int number)
        {
            (this.owner, Number) = (owner, number);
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
            events.PeerConnectedEvent += peer =>
            {
                peer.Tag = new Peer(peer, this, owner.server);
                Batch.Know(peer);
            };
            events.NetworkReceiveEvent += (peer, reader, _, _) =>
            {
                if (peer.Tag is not Peer known)
                    return;
                known.Session.Deliver(reader.GetRemainingBytesSpan(), arrivedAt);
                reached[known.Session.Worker.Number] = true;
                handled++;
            };
            events.PeerDisconnectedEvent += (peer, info) =>
            {
                Batch.Forget(peer);
                if (peer.Tag is not Peer known)
                    return;
                known.Session.Ended(ReasonOf(info));
                owner.addresses.Release(peer.Address);
                peer.Tag = null;
            };
            Batch.Heard = peer =>
            {
                if (peer.Tag is Peer known)
                    Owes(known);
            };
            Manager = UdpSettings.CreateManager(events, Batch);
            // Every reliable packet waits in the library until it is acknowledged; a pool smaller than what a crowd
            // keeps in flight makes a new packet for each one sent past it, and the collector then stops the workers.
            Manager.PacketPoolSize = PacketPoolSize;
            Manager.MaxPacketPerManualReceive = DatagramsPerTick;
            Manager.UnconnectedMessagesEnabled = true;
        }

        public NetManager Manager { get; }

        /// <summary>
        /// Packets that the socket's library keeps for reuse at most: about what a few thousand players keep in flight.
        /// The pool holds only packets that were once in use, so an idle server keeps none.
        /// </summary>
        internal const int PacketPoolSize = 16_384;

        public UdpServer Owner => owner;

        /// <summary>Moves the socket's datagrams many to a system call, where the system allows it.</summary>
        public BatchedSocket Batch { get; } = new();

        public int Number { get; }

        /// <summary>No connection, and nothing owed to one: the socket's thread may sleep until a datagram comes.</summary>
        public bool IsEmpty => Manager.ConnectedPeersCount == 0 && !IsSayingGoodbye;

        public bool IsSayingGoodbye =>
            !outgoing.IsEmpty || Manager.GetPeersCount(LiteNetLib.ConnectionState.ShutdownRequested) > 0;

        public void Send(Outgoing packet)
        {
            outgoing.Enqueue(packet);
            Written();
        }

        /// <summary>When the datagrams that the round is reading reached the server, by the stopwatch: read once a round.</summary>
        private long arrivedAt;

        /// <summary>
        /// The connections that may owe a datagram since the library last updated them all: written to, or heard from
        /// (an acknowledgement, a duplicate's acknowledgement). Only the thread that serves the socket keeps the list;
        /// another worker that writes to one of its connections leaves it in <see cref="owingElsewhere"/>.
        /// </summary>
        private readonly List<Peer> owing = [];
        private readonly ConcurrentQueue<Peer> owingElsewhere = new();

        /// <summary>The thread that serves the socket and its connections, once a worker owns it; -1 until then.</summary>
        private int servingThread = -1;

        /// <summary>
        /// From now on the calling thread alone serves the socket, and a round sends only what its connections owe: the
        /// library's walk over every connection, for its timers, comes once in <see cref="UpdateSeconds"/>.
        /// </summary>
        public void ServeOnThisThread()
        {
            if (Batch.IsActive && PeerRounds.AreSupported)
                servingThread = Environment.CurrentManagedThreadId;
        }

        /// <summary>A connection of this socket may owe a datagram: it is sent at the next round that sends.</summary>
        public void Owes(Peer peer)
        {
            if (servingThread == -1)
                return;
            if (Environment.CurrentManagedThreadId == servingThread)
            {
                if (!peer.IsOwing)
                {
                    peer.IsOwing = true;
                    owing.Add(peer);
                }
            }
            else if (Interlocked.Exchange(ref peer.IsOwingElsewhere, 1) == 0)
                owingElsewhere.Enqueue(peer);
        }

        /// <summary>A worker queued a packet here: its thread sends at its next round, which it is to have soon.</summary>
        public void Written()
        {
            if (Volatile.Read(ref written) == 0)
                Volatile.Write(ref written, 1);
            if (Volatile.Read(ref queued) == 0)
                Volatile.Write(ref queued, 1);
            if (Volatile.Read(ref unsent) == 0)
                Volatile.Write(ref unsent, 1);
        }

        /// <summary>
        /// From a worker after its tick: if it wrote here, the socket's thread is woken at once, so that what the worker
        /// wrote leaves beside the acknowledgements of what came in, in the same datagrams, and none waits for the pace.
        /// Left to its pace, the thread read its sockets too seldom for a large crowd, whose bursts then overflowed them.
        /// </summary>
        public void CallIfWritten(double now)
        {
            if (Volatile.Read(ref written) == 1 && Interlocked.Exchange(ref written, 0) == 1)
                owner.PacerOf(this).Urge();
        }

        /// <summary>
        /// Reads the socket and sends what the workers wrote; true if there was nothing to do. Held by one thread at a
        /// time, as the threads that serve the sockets change.
        /// </summary>
        public bool Serve(double now)
        {
            lock (gate)
            {
                Receive(now);
                return Send(now);
            }
        }

        /// <summary>Reads the socket, and calls the workers that it handed packets to.</summary>
        public void Receive(double now)
        {
            if (Batch.IsActive)
            {
                arrivedAt = Stopwatch.GetTimestamp();
                Batch.Begin();
                Batch.Receive(DatagramsPerTick);
                Batch.End();
            }
            else
            {
                arrivedAt = Stopwatch.GetTimestamp();
                Manager.PollEvents();
            }
            for (var i = 0; i < reached.Length; i++)
            {
                if (!reached[i])
                    continue;
                reached[i] = false;
                // A worker that owns this socket reads it just before its tick.
                if (i != Number || !owner.owned)
                    owner.workerPacers[i].Call(now);
            }
        }

        /// <summary>
        /// Sends what the workers wrote, and lets the library update its connections if they wrote or if it has not for
        /// a while. True if there was nothing to read or send.
        /// </summary>
        public bool Send(double now)
        {
            var sent = 0;
            // The owner of the socket sends what it finds written, and is woken for what comes after this.
            if (owner.owned && Volatile.Read(ref written) == 1)
                Interlocked.Exchange(ref written, 0);
            var wrote = Volatile.Read(ref unsent) == 1 && Interlocked.Exchange(ref unsent, 0) == 1;
            Batch.Begin();
            for (; outgoing.TryDequeue(out var packet); sent++)
                packet.Go();
            if (sent > 0 || now >= lastUpdate + UpdateSeconds || (wrote && servingThread == -1))
            {
                Manager.ManualUpdate(UdpSettings.Elapsed(lastUpdate, now));
                lastUpdate = now;
                ForgetOwing();
            }
            else if (wrote && servingThread != -1)
                SendOwed();
            Batch.End();
            var isQuiet = sent == 0 && handled == 0 && Interlocked.Exchange(ref queued, 0) == 0;
            handled = 0;
            return isQuiet;
        }

        /// <summary>
        /// Sends what the connections that were written to or heard from owe, as the library's update would, without
        /// its walk over every other connection or its timers, which see the true time at the next walk. What they owe
        /// that is not yet due, as a resend, stays with the library until then.
        /// </summary>
        private void SendOwed()
        {
            TakeOwingElsewhere();
            foreach (var peer in owing)
            {
                peer.IsOwing = false;
                if (peer.NetPeer.ConnectionState == LiteNetLib.ConnectionState.Connected)
                    PeerRounds.SendOwed(peer.NetPeer);
            }
            owing.Clear();
        }

        /// <summary>After the library's own update, which sent whatever every connection owed.</summary>
        private void ForgetOwing()
        {
            TakeOwingElsewhere();
            foreach (var peer in owing)
                peer.IsOwing = false;
            owing.Clear();
        }

        private void TakeOwingElsewhere()
        {
            while (owingElsewhere.TryDequeue(out var peer))
            {
                Volatile.Write(ref peer.IsOwingElsewhere, 0);
                if (!peer.IsOwing)
                {
                    peer.IsOwing = true;
                    owing.Add(peer);
                }
            }
        }

        /// <summary>
        /// Answers an ask with a cookie and the route to the worker that a new room would go to now, so that a client
        /// and those who come just after it, as a room's players do, share a worker. Without steering, the system
        /// ignores the route.
        /// </summary>
        private void Ask(IPEndPoint from, ReadOnlySpan<byte> datagram)
        {
            var route = owner.steered ? (byte)owner.server.ForNew().Number : RouteLayer.Unknown;
            if (Challenge.IsAsk(datagram))
                Manager.SendUnconnectedMessage(owner.challenge.Answer(from, owner.Now, route), from);
            else if (Challenge.IsOlderAsk(datagram))
                Manager.SendUnconnectedMessage(owner.challenge.OlderAnswer(from, owner.Now), from);
        }

        /// <summary>Nothing is kept for a request that does not echo a cookie; one that does meets the address limits.</summary>
        private void Request(ConnectionRequest request)
        {
            var data = request.Data;
            var cookie = new byte[Challenge.CookieSize];
            var named = data.TryGetString(out var protocol);
            if (named && protocol != UdpSettings.Protocol && protocol.StartsWith(UdpSettings.ProtocolName))
            {
                // A client of another revision is told why, rather than left to time out.
                owner.LogRefusal(request.RemoteEndPoint, $"it speaks {LogText.Of(protocol)}");
                request.Reject([(byte)DisconnectReason.BadMessage]);
                return;
            }
            var answered =
                named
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

    /// <summary>
    /// How a thread waits between its rounds. Another thread that leaves it work calls it. A thread with work keeps its
    /// pace of <see cref="RoomServer.TickSeconds"/>: a call in the first pace of its sleep waits for that pace to end,
    /// and only a call in a longer sleep wakes it at once. Threads that are busy anyway then do not wake one another for
    /// each packet, and work never waits longer than a pace. A thread never starts a round within a millisecond of the
    /// last one.
    /// </summary>
    private sealed class Pacer : IDisposable
    {
        private const double MinRoundSeconds = 0.001;

        private readonly AutoResetEvent signal = new(false);

        /// <summary>Set for a thread that owns a socket: a datagram then ends a sleep past the pace too.</summary>
        private SocketWakeup? wakeup;

        /// <summary>When the thread means to wake, once it sleeps past its pace; minus infinity until then.</summary>
        private double wakeAt = double.NegativeInfinity;
        private int called;
        private volatile bool released;

        /// <summary>
        /// Has a datagram on the socket end the thread's sleeps past its pace, where the system allows; -1 to stop, while
        /// another thread reads the socket, and the socket again once it no longer does.
        /// </summary>
        public void Watch(nint socket)
        {
            if (wakeup is null)
                wakeup = SocketWakeup.TryCreate(socket);
            else
                watchesSocket = socket != -1;
        }

        private volatile bool watchesSocket = true;

        public void Call(double now)
        {
            Interlocked.Exchange(ref called, 1);
            if (Volatile.Read(ref wakeAt) > now)
                Set();
        }

        /// <summary>Wakes the thread now, whatever its pace.</summary>
        public void Urge()
        {
            Interlocked.Exchange(ref called, 1);
            Set();
        }

        private void Set()
        {
            if (wakeup is { } socket)
                socket.Set();
            else
                signal.Set();
        }

        /// <summary>Waits until <paramref name="until"/>, or the end of the pace if it is called before then.</summary>
        public void Wait(double roundStart, double until, Func<double> now)
        {
            var paceEnd = roundStart + RoomServer.TickSeconds;
            if (until > paceEnd)
            {
                Sleep(paceEnd, now);
                if (Interlocked.Exchange(ref called, 0) == 0)
                {
                    // Published before the call is checked again, so that a call either is seen here or wakes the sleep.
                    Interlocked.Exchange(ref wakeAt, until);
                    if (Interlocked.Exchange(ref called, 0) == 0)
                        Sleep(until, now, orDatagram: true);
                    Volatile.Write(ref wakeAt, double.NegativeInfinity);
                }
            }
            else
            {
                Sleep(until, now);
                Interlocked.Exchange(ref called, 0);
            }
            if (now() < roundStart + MinRoundSeconds)
                Thread.Sleep(1);
        }

        private void Sleep(double until, Func<double> now, bool orDatagram = false)
        {
            var left = (int)Math.Ceiling((until - now()) * 1000);
            if (left <= 0 || released)
                return;
            if (wakeup is { } socket)
                socket.Wait(left, orDatagram && watchesSocket);
            else
                signal.WaitOne(left);
        }

        /// <summary>Wakes the thread at once, for it to stop.</summary>
        public void Release()
        {
            released = true;
            Set();
        }

        public void Dispose()
        {
            signal.Dispose();
            wakeup?.Dispose();
        }
    }

    /// <summary>
    /// What the library does for one connection at each update, apart from its timers: the channels send what they
    /// hold and what falls due (new messages, acknowledgements, resends by the true time), and the merged datagram
    /// leaves. Reached by name, as the library keeps these to itself; tried once, so that a build of the library without
    /// them leaves every update to the library.
    /// </summary>
    private static class PeerRounds
    {
        public static bool AreSupported { get; } = Probe();

        public static void SendOwed(NetPeer peer)
        {
            UpdateChannels(peer);
            SendMerged(peer);
        }

        private static bool Probe()
        {
            const System.Reflection.BindingFlags hidden =
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
            return typeof(NetPeer).GetMethod("UpdateChannels", hidden, Type.EmptyTypes) is not null
                && typeof(LiteNetPeer).GetMethod("SendMerged", hidden, Type.EmptyTypes) is not null;
        }

        [System.Runtime.CompilerServices.UnsafeAccessor(
            System.Runtime.CompilerServices.UnsafeAccessorKind.Method,
            Name = "UpdateChannels"
        )]
        private static extern void UpdateChannels(NetPeer peer);

        [System.Runtime.CompilerServices.UnsafeAccessor(
            System.Runtime.CompilerServices.UnsafeAccessorKind.Method,
            Name = "SendMerged"
        )]
        private static extern void SendMerged(LiteNetPeer peer);
    }

    /// <summary>A goodbye that a worker leaves for the thread that serves the socket to send.</summary>
    private readonly record struct Outgoing(Peer Peer, DisconnectReason Goodbye)
    {
        public void Go() => Peer.NetPeer.Disconnect([(byte)Goodbye]);
    }

    private sealed class Peer : IPeer
    {
        private readonly Shard shard;

        public Peer(NetPeer peer, Shard shard, RoomServer server)
        {
            (NetPeer, this.shard) = (peer, shard);
            Address = $"{peer.Address}:{peer.Port}";
            Session = server.Accept(this, shard.Owner.steered ? server.Workers[shard.Number] : null);
        }

        public NetPeer NetPeer { get; }

        public Session Session { get; }

        public string Address { get; }

        public int Backlog { get; private set; }

        /// <summary>
        /// On the worker: the library queues the packet under its own lock, and the socket's thread sends it at its next
        /// round, so the worker hands over nothing of its own.
        /// </summary>
        public void Send(ReadOnlySpan<byte> packet)
        {
            NetPeer.Send(packet, DeliveryMethod.ReliableOrdered);
            Backlog = NetPeer.GetPacketsCountInReliableQueue(0, true) * NetPeer.Mtu;
            shard.Owes(this);
            shard.Written();
        }

        /// <summary>On the thread that serves the socket: listed among the connections that owe a datagram.</summary>
        public bool IsOwing { get; set; }

        /// <summary>Set by another thread that wrote to the connection and left it for the socket's thread to list.</summary>
        public int IsOwingElsewhere;

        public void Close(DisconnectReason reason) => shard.Send(new Outgoing(this, reason));
    }
}
