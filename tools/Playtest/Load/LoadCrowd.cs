using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>
/// Clients of a load test in one process, in whole rooms. Each connector's thread serves a few hundred clients, through
/// one socket that they share where the system allows it, each from its own loopback address, and steps those clients
/// too, from the moment they connect until the crowd is disposed: playing only switches their traffic on and off.
/// </summary>
internal sealed class LoadCrowd : IDisposable
{
    public const int RoomSize = 10;

    /// <summary>
    /// A connector's thread reads its socket and steps its clients every millisecond. Fewer threads wake less often and
    /// find more to do at each wake-up; a thread of 250 clients is on time for every client. A thread of 500 took a
    /// twentieth less, but the server's sends then crowded into half as many sockets and cost it more (docs/testing.md).
    /// </summary>
    private const int ClientsPerConnector = 250;

    /// <summary>
    /// A connector looks at its sockets this often, rather than sleeping on them, which would leave the server to wake
    /// its thread at its sends; a datagram then waits half of this in its socket on average.
    /// </summary>
    private const int LookEveryMilliseconds = 1;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<UdpConnector> connectors = [];
    private readonly List<LoadClient> clients = [];
    private readonly List<HostileClient> hostiles = [];
    private readonly string address;
    private readonly ConcurrentDictionary<string, Histogram> delays = new();
    private readonly Histogram lateness = new();
    private readonly Histogram sending = new();
    private readonly Histogram readDelays = new();
    private readonly Histogram socketWaits = new();
    private Thread? attackers;
    private volatile bool stopping;

    /// <summary>Each client sends from a loopback address of its own, as players on their own machines would.</summary>
    /// <param name="addresses">The servers of the region, which the clients first reach in turn.</param>
    /// <param name="first">The number of this crowd's first client among several crowds, a multiple of the room size.</param>
    /// <param name="secondsBetweenArrivals">
    /// Players trickle in; a thousand handshakes in one instant would test something else.
    /// </param>
    public LoadCrowd(IReadOnlyList<string> addresses, int count, int first = 0, double secondsBetweenArrivals = 0.002)
    {
        address = addresses[0];
        var random = new Random(1 + first);
        Schedule? schedule = null;
        for (int i = 0; i < count; i++)
        {
            if (i % ClientsPerConnector == 0)
            {
                schedule = new Schedule(sending);
                connectors.Add(new UdpConnector(schedule.Step, LookEveryMilliseconds, shareSocket: true));
                schedule.Connector = connectors[^1];
            }
            int room = i / RoomSize;
            int size = Math.Min(RoomSize, count - room * RoomSize);
            var client = new LoadClient(
                $"LOAD{(first + i) / RoomSize}",
                size,
                new Random(random.Next()),
                server => delays.GetOrAdd(server, _ => new Histogram()),
                lateness,
                readDelays,
                socketWaits
            );
            client.Connect(
                connectors[^1].From(IPAddress.Parse($"127.1.{(first + i) / 250}.{(first + i) % 250 + 1}")),
                addresses[i % addresses.Count]
            );
            clients.Add(client);
            schedule!.Add(client);
            Thread.Sleep(TimeSpan.FromSeconds(secondsBetweenArrivals));
        }
    }

    public IReadOnlyList<LoadClient> Clients => clients;

    /// <summary>Stops the hostile clients, and returns them for their figures.</summary>
    public IReadOnlyList<HostileClient> StopAttack()
    {
        stopping = true;
        attackers?.Join();
        return hostiles;
    }

    /// <summary>
    /// Hostile clients join in, on connectors and a thread of their own, so that the time they take is not charged to
    /// the honest clients' delay.
    /// </summary>
    public void Attack(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // A flood keeps thousands of sockets busy, which would starve any client beside it on its connector.
            if (i % 4 == 0 || i % 4 == (int)Playtest.Attack.ConnectionFlood)
                connectors.Add(new UdpConnector());
            hostiles.Add(new HostileClient(i, connectors[^1], address));
        }
        attackers = new Thread(() =>
        {
            while (!stopping)
            {
                double now = clock.Elapsed.TotalSeconds;
                lock (hostiles)
                    hostiles.ForEach(hostile => hostile.Step(now));
                Thread.Sleep(1);
            }
        })
        {
            Name = "Hostile clients",
        };
        attackers.Start();
    }

    public long Lost => clients.Sum(client => client.DeliveriesOwed - client.Received);

    /// <summary>The clients send for this long; the delays and lateness are counted afresh from its start.</summary>
    public void Play(double seconds)
    {
        foreach (var histogram in delays.Values)
            histogram.Clear();
        lateness.Clear();
        sending.Clear();
        readDelays.Clear();
        socketWaits.Clear();
        clients.ForEach(client => client.IsPlaying = true);
        RunUntil(() => false, seconds);
        clients.ForEach(client => client.IsPlaying = false);
    }

    public void RunUntil(Func<bool> isDone, double atMostSeconds)
    {
        for (double end = clock.Elapsed.TotalSeconds + atMostSeconds; clock.Elapsed.TotalSeconds < end && !isDone(); )
            Thread.Sleep(5);
    }

    public CrowdFigures Figures() =>
        new(
            clients.Count,
            clients.Count(client => client.IsReady),
            clients.Sum(client => client.Received),
            clients.Sum(client => client.DeliveriesOwed),
            clients.Sum(client => client.Misordered),
            clients
                .Where(client => client.DisconnectedBecause is not null)
                .GroupBy(client => client.DisconnectedBecause.ToString()!)
                .ToDictionary(group => group.Key, group => group.Count()),
            clients.GroupBy(client => client.Server ?? "").ToDictionary(group => group.Key, group => group.Count()),
            clients
                .GroupBy(client => client.Server ?? "")
                .ToDictionary(group => group.Key, group => group.Sum(client => client.Received)),
            clients
                .Where(client => !client.IsReady)
                .GroupBy(client => client.Standing)
                .ToDictionary(group => group.Key, group => group.Count()),
            Histogram.Of(delays.Values.Select(histogram => histogram.ToPairs())).ToPairs(),
            delays.ToDictionary(pair => pair.Key, pair => pair.Value.ToPairs()),
            lateness.ToPairs(),
            sending.ToPairs(),
            readDelays.ToPairs(),
            socketWaits.ToPairs()
        );

    public void Dispose()
    {
        StopAttack().ToList().ForEach(hostile => hostile.Dispose());
        connectors.ForEach(connector => connector.Dispose());
    }

    /// <summary>
    /// The clients of one connector by when their next tick begins: its thread steps those whose tick has come, each at
    /// the time it is stepped, and passes over none of the others. What they sent leaves in one call once they are
    /// stepped, and <paramref name="sending"/> has, for each step that sent, the time from its first stamp until then.
    /// </summary>
    private sealed class Schedule(Histogram sending)
    {
        private readonly PriorityQueue<LoadClient, double> waiting = new();
        private readonly List<LoadClient> joining = [];
        private readonly List<long> stamped = [];

        /// <summary>The connector whose clock the clients keep and whose socket they send from, set before any joins.</summary>
        public UdpConnector? Connector { get; set; }

        public void Add(LoadClient client)
        {
            lock (joining)
                joining.Add(client);
        }

        /// <summary>On the connector's thread: steps the clients that are due, and returns when the next one is.</summary>
        public double Step(double now)
        {
            lock (joining)
            {
                foreach (var client in joining)
                    waiting.Enqueue(client, now);
                joining.Clear();
            }
            while (waiting.TryPeek(out var client, out var at) && at <= now)
            {
                waiting.Dequeue();
                if (client.Step(Connector!.Now) is not 0 and var sentAt)
                    stamped.Add(sentAt);
                // A tick is always ahead of the step that began it, so this ends.
                waiting.Enqueue(client, Math.Max(client.DueAt, Math.BitIncrement(now)));
            }
            // On loopback the system has put the datagrams in the server's socket by the time the send returns.
            // The connector's thread may run a round before the connector is set, with no client yet.
            Connector?.SendKept();
            foreach (var at in stamped)
                sending.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
            stamped.Clear();
            return waiting.TryPeek(out _, out var next) ? next : double.PositiveInfinity;
        }
    }
}
