using System.Diagnostics;
using System.Net;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>
/// All the clients of a load test. Once they are in, threads of a few hundred clients each drive them, so that a large
/// crowd measures the server and not its own thread.
/// </summary>
internal sealed class LoadCrowd : IDisposable
{
    private const int RoomSize = 10;
    private const int ClientsPerConnector = 250;
    private const int ClientsPerThread = 500;

    /// <summary>Players trickle in; a thousand handshakes in one instant would test something else.</summary>
    private const double SecondsBetweenArrivals = 0.002;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<UdpConnector> connectors = [];
    private readonly List<LoadClient> clients = [];
    private readonly List<HostileClient> hostiles = [];
    private readonly string address;
    private Thread? attackers;
    private volatile bool stopping;

    /// <summary>How many messages took each number of tenths of a millisecond.</summary>
    private readonly long[] delays = new long[100_000];

    /// <summary>Each client sends from a loopback address of its own, as players on their own machines would.</summary>
    /// <param name="addresses">The servers of the region, which the clients first reach in turn.</param>
    /// <param name="first">The number of this crowd's first client among several crowds, a multiple of the room size.</param>
    public LoadCrowd(IReadOnlyList<string> addresses, int count, int first = 0)
    {
        address = addresses[0];
        var random = new Random(1 + first);
        for (int i = 0; i < count; i++)
        {
            if (i % ClientsPerConnector == 0)
                connectors.Add(new UdpConnector());
            int room = i / RoomSize;
            int size = Math.Min(RoomSize, count - room * RoomSize);
            var client = new LoadClient($"LOAD{(first + i) / RoomSize}", size, new Random(random.Next()), CountDelay);
            client.Connect(
                connectors[^1].From(IPAddress.Parse($"127.1.{(first + i) / 250}.{(first + i) % 250 + 1}")),
                addresses[i % addresses.Count]
            );
            clients.Add(client);
            for (double end = clock.Elapsed.TotalSeconds + SecondsBetweenArrivals; clock.Elapsed.TotalSeconds < end; )
                Step(clients);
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

    /// <summary>Starts the delay figures anew.</summary>
    public void ForgetDelays() => Array.Clear(delays);

    public long Lost => clients.Sum(client => client.DeliveriesOwed - client.Received);

    public void Play(double seconds)
    {
        clients.ForEach(client => client.IsPlaying = true);
        RunUntil(() => false, seconds);
        clients.ForEach(client => client.IsPlaying = false);
    }

    public void RunUntil(Func<bool> isDone, double atMostSeconds)
    {
        double end = clock.Elapsed.TotalSeconds + atMostSeconds;
        var isOver = false;
        var drivers = clients
            .Chunk(ClientsPerThread)
            .Select(chunk => new Thread(() =>
            {
                while (!Volatile.Read(ref isOver))
                    Step(chunk);
            }))
            .ToList();
        drivers.ForEach(driver => driver.Start());
        while (clock.Elapsed.TotalSeconds < end && !isDone())
            Thread.Sleep(5);
        Volatile.Write(ref isOver, true);
        drivers.ForEach(driver => driver.Join());
    }

    private void Step(IEnumerable<LoadClient> chunk)
    {
        double now = clock.Elapsed.TotalSeconds;
        foreach (var client in chunk)
            client.Step(now);
        Thread.Sleep(1);
    }

    /// <summary>The time from one client's send to another's receipt that this share of the messages stayed within.</summary>
    public double DelayMs(double share)
    {
        double left = delays.Sum() * share;
        return Array.FindIndex(delays, count => (left -= count) <= 0) / 10.0;
    }

    public void Dispose()
    {
        StopAttack().ToList().ForEach(hostile => hostile.Dispose());
        connectors.ForEach(connector => connector.Dispose());
    }

    private void CountDelay(TimeSpan delay) =>
        Interlocked.Increment(ref delays[Math.Min((int)(delay.TotalMilliseconds * 10), delays.Length - 1)]);
}
