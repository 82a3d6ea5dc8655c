using System.Diagnostics;
using System.Net;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Reaches servers over UDP. A thread of its own serves the sockets, so that a connection outlasts a long frame, such as
/// one that loads a map. Where the system allows, the thread sleeps until a socket holds a datagram or a connection's
/// next update falls due, and then serves only those connections, so that a connector carries many connections, as the
/// load test's do, at the cost of their traffic, and a player's one connection costs a wake-up for what comes and for
/// each acknowledgement. Elsewhere it serves every connection every few milliseconds. A connector of many clients on one
/// machine may have them share one socket, each from a loopback address of its own (<see cref="SharedSocket"/>).
/// </summary>
public sealed class UdpConnector : IConnector, IDisposable
{
    private const int BusyPauseMilliseconds = 3;
    private const int IdlePauseMilliseconds = 50;

    /// <summary>
    /// Rounds begin at most this often. A connector of many busy connections would otherwise wake for every few
    /// datagrams, and each wake-up costs more than reading them; this way a datagram waits half of this at most on
    /// average, where it waited half of the fixed pause before.
    /// </summary>
    private const double LeastSecondsBetweenRounds = 0.001;

    private readonly long start = Stopwatch.GetTimestamp();
    private readonly List<UdpConnection> connections = [];

    /// <summary>Connections made since the thread last looked, which it then serves at once.</summary>
    private readonly List<UdpConnection> added = [];

    /// <summary>Each live connection once, by when it is next due, or sooner: a connection may have updated meanwhile.</summary>
    private readonly PriorityQueue<UdpConnection, double> due = new();

    private readonly Func<double, double>? eachRound;
    private readonly int? lookEvery;
    private double nextWork;
    private double lastRound = double.NegativeInfinity;
    private readonly Thread thread;
    private volatile bool disposed;

    /// <summary>The connections that the shared socket handed something to in this round.</summary>
    private readonly List<UdpConnection> heard = [];

    /// <summary>Datagrams read from the shared socket in a round at most; the rest wait for the next round.</summary>
    private const int MostShared = 4096;

    /// <param name="eachRound">
    /// Work for the connector's own thread, given its clock after each round and returning when it next wants to run:
    /// the owner of many connections then needs no thread of its own, and hears what arrived as soon as it is read.
    /// </param>
    /// <param name="lookEveryMilliseconds">
    /// Looks at the sockets this often rather than sleeping on them. A thread that sleeps on a socket is woken by the
    /// sender of the datagram, and on loopback the system charges that wake-up to the sender: a load test's thousands
    /// of sleeping clients would make the server they measure seem costlier and slower than it is.
    /// </param>
    /// <param name="shareSocket">
    /// Has the connections that send from addresses of their own share one socket where the system allows it, so that
    /// the round's datagrams leave in one call and what came is read in one: for a crowd of clients on one machine.
    /// </param>
    public UdpConnector(
        Func<double, double>? eachRound = null,
        int? lookEveryMilliseconds = null,
        bool shareSocket = false
    )
    {
        this.eachRound = eachRound;
        lookEvery = lookEveryMilliseconds;
        if (shareSocket && Watch is not null && SharedSocket.TryOpen() is { } socket)
        {
            if (Watch.WatchHandle(socket.Handle, socket) == -1)
                socket.Dispose();
            else
                Shared = socket;
        }
        thread = new Thread(Run) { Name = "Room client", IsBackground = true };
        thread.Start();
    }

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>What tells this connector's thread which sockets to read, or null where each reads its own.</summary>
    internal SocketWatch? Watch { get; } = SocketWatch.TryCreate();

    /// <summary>The socket that this connector's connections share, or null where each has its own.</summary>
    internal SharedSocket? Shared { get; }

    /// <summary>A time of the stopwatch on this connector's clock.</summary>
    internal double At(long timestamp) => (double)(timestamp - start) / Stopwatch.Frequency;

    /// <summary>
    /// Sends at once what the connections sent in this round so far, rather than at its end; for the work that the
    /// connector's thread does for its owner.
    /// </summary>
    public void SendKept() => Shared?.Flush();

    public IConnection Connect(string address) => Connect(address, IPAddress.Any);

    /// <summary>A connection that sends from one of this machine's addresses.</summary>
    public IConnection Connect(string address, IPAddress from)
    {
        var connection = new UdpConnection(this, address, from);
        lock (connections)
        {
            connections.Add(connection);
            added.Add(connection);
        }
        Watch?.Wake();
        return connection;
    }

    /// <summary>This connector's connections, sent from one of this machine's addresses.</summary>
    public IConnector From(IPAddress from) => new Sourced(this, from);

    public void Dispose()
    {
        disposed = true;
        Watch?.Wake();
        thread.Join();
    }

    private void Run()
    {
        if (Watch is { } watch)
            while (!disposed)
                Serve(watch);
        else
            while (!disposed)
                Thread.Sleep(PumpAll() ? BusyPauseMilliseconds : IdlePauseMilliseconds);
        lock (connections)
            foreach (var connection in connections)
                connection.Stop();
        Shared?.Dispose();
        Watch?.Dispose();
    }

    /// <summary>
    /// One round: sleeps until a socket holds something or the next connection or the owner's work falls due, then
    /// serves the connections whose sockets hold something and those that are due.
    /// </summary>
    private void Serve(SocketWatch watch)
    {
        var now = Now;
        if (lookEvery is null && now < lastRound + LeastSecondsBetweenRounds)
        {
            Thread.Sleep(1);
            now = Now;
        }
        lastRound = now;
        var next = now + (IdlePauseMilliseconds / 1000.0);
        lock (connections)
            if (due.TryPeek(out _, out var at) || added.Count > 0)
                next = added.Count > 0 ? now : Math.Min(next, at);
        if (eachRound is not null)
            next = Math.Min(next, nextWork);
        var wait = (int)Math.Clamp(Math.Ceiling((next - now) * 1000), 0, lookEvery ?? IdlePauseMilliseconds);
        if (lookEvery is not null && wait > 0)
            Thread.Sleep(wait);
        var ready = watch.Wait(lookEvery is null ? wait : 0);

        now = Now;
        Shared?.BeginRound();
        lock (connections)
        {
            foreach (var connection in added)
                due.Enqueue(connection, now);
            added.Clear();
            foreach (var slot in ready)
                if (watch.OwnerOf(slot) is UdpConnection { IsOver: false } connection && !connection.Pump())
                    connections.Remove(connection);
                else if (watch.OwnerOf(slot) is SharedSocket socket)
                    socket.Read(MostShared, heard, this);
            foreach (var connection in heard)
            {
                connection.IsHeard = false;
                if (!connection.IsOver && !connection.Pump())
                    connections.Remove(connection);
            }
            heard.Clear();
            while (due.TryPeek(out var connection, out var at) && at <= now)
            {
                due.Dequeue();
                if (connection.IsOver)
                    continue;
                if (connection.Pump())
                    due.Enqueue(connection, connection.DueAt);
                else
                    connections.Remove(connection);
            }
        }
        if (eachRound is not null)
            nextWork = eachRound(Now);
        Shared?.EndRound();
    }

    /// <summary>Serves every connection once, as where the system cannot tell which sockets hold something.</summary>
    private bool PumpAll()
    {
        bool isBusy;
        lock (connections)
        {
            added.Clear();
            connections.RemoveAll(static connection => !connection.Pump());
            isBusy = connections.Count > 0;
        }
        eachRound?.Invoke(Now);
        return isBusy || eachRound is not null;
    }

    private sealed class Sourced(UdpConnector connector, IPAddress from) : IConnector
    {
        public double Now => connector.Now;

        public IConnection Connect(string address) => connector.Connect(address, from);
    }
}
