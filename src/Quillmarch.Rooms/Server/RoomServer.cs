using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillmarch.Rooms.Server;

/// <summary>
/// The room service, apart from any transport. Its rooms are shared out among workers, each ticked by one thread; the
/// transport may call <see cref="Accept"/> from threads of its own.
/// </summary>
public sealed class RoomServer
{
    public const double TickSeconds = 0.003;

    /// <summary>Far ahead of an offline game's clock, so that connecting moves the game's clock forward.</summary>
    private const double ClockStart = 100_000;

    private const double BudgetLogSeconds = 60;

    /// <summary>How often a directory that answers later is asked for the count online.</summary>
    private const double CountSeconds = 0.5;

    private readonly Worker[] workers;
    private readonly ConcurrentDictionary<(string Version, string Name), HostedRoom> rooms = new(RoomKeys.Comparer);
    private readonly ConcurrentDictionary<string, int> online = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, double> nextCount = new(StringComparer.Ordinal);
    private readonly Lock budgetLog = new();
    private double nextBudgetLog;
    private long refusalsLogged;
    private int connections;
    private long lastConnection;
    private long handedOver;
    private volatile bool stopped;

    public RoomServer(ServerOptions options, ILogger? log = null)
    {
        Options = options;
        Log = log ?? NullLogger.Instance;
        Directory = options.Directory ?? new MemoryRoomDirectory();
        Budget = new MemoryBudget(options.MemoryBudget);
        workers = [.. Enumerable.Range(0, Math.Max(options.Workers, 1)).Select(number => new Worker(this, number))];
    }

    public int ConnectionCount => Volatile.Read(ref connections);

    public int WorkerCount => workers.Length;

    internal bool IsStopped => stopped;

    /// <summary>Set while the server stops in its own time: its rooms play on, but it opens no new ones.</summary>
    public bool IsDraining { get; set; }

    public int RoomCount => rooms.Count;

    /// <summary>The creations, calls and events that the rooms are keeping for later joiners.</summary>
    public int KeptMessageCount => workers.Sum(worker => worker.KeptMessageCount);

    public MemoryBudget Budget { get; }

    public IRoomDirectory Directory { get; }

    internal ServerOptions Options { get; }

    internal ILogger Log { get; }

    internal IReadOnlyList<Worker> Workers => workers;

    /// <summary>The network clock, in seconds, for a time since the server started.</summary>
    public static double ClockOf(double seconds) => ClockStart + seconds;

    /// <summary>Tells every client that the server is going, and accepts no more.</summary>
    public void Stop()
    {
        stopped = true;
        foreach (var worker in workers)
            worker.Post(worker.DropAll);
    }

    /// <summary>
    /// Runs one worker's tick; for a server in memory, every worker in turn on the caller's thread. Returns how long the
    /// worker may wait for its next tick, unless packets or work reach it sooner.
    /// </summary>
    internal double Tick(int worker, double seconds)
    {
        if (worker == 0)
            LogRefusals(ClockOf(seconds));
        return workers[worker].Tick(ClockOf(seconds));
    }

    /// <param name="owner">
    /// The worker whose thread serves the connection itself, if the transport gives each worker connections of its
    /// own; the session starts there. Otherwise it starts on the worker that a new room would go to.
    /// </param>
    internal Session Accept(IPeer peer, Worker? owner = null)
    {
        var home = owner ?? ForNew();
        home.Count(1);
        var session = new Session(this, peer, home, Interlocked.Increment(ref lastConnection))
        {
            ConnectionWorker = owner,
        };
        var count = Interlocked.Increment(ref connections);
        if (stopped)
            session.Refuse(DisconnectReason.ServerStopped);
        else if (count > Options.MaxConnections)
            session.Refuse(DisconnectReason.ServerFull);
        else if (!Budget.TryTake(MemoryBudget.PerConnection))
            session.Refuse(DisconnectReason.ServerFull, "the server is at its memory budget");
        else
            session.HoldsBudget = true;
        home.Post(() => home.Adopt(session));
        return session;
    }

    internal void Forget(Session session)
    {
        Interlocked.Decrement(ref connections);
        if (session.HoldsBudget)
            Budget.Give(MemoryBudget.PerConnection);
    }

    /// <summary>
    /// The worker for a new room or connection: the first that serves fewer than
    /// <see cref="ServerOptions.ConnectionsPerWorker"/>, so that a small crowd keeps few threads awake and the others
    /// sleep; once every worker serves that many, the first below the next step of a quarter as many above the
    /// emptiest. A crowd that keeps coming then fills one worker at a time, so that the players of a room, who as a
    /// rule come one after another, mostly land on one worker, and no worker holds much more than the emptiest.
    /// </summary>
    internal Worker ForNew()
    {
        var level = Level();
        foreach (var worker in workers)
        {
            if (worker.SessionCount < level)
                return worker;
        }
        return workers.MinBy(worker => worker.SessionCount)!;
    }

    /// <summary>
    /// The worker for a room that a client on <paramref name="creator"/> creates: its own, unless that one holds more
    /// than a new connection would be given to it, so that the creator and those who follow it play where they are.
    /// </summary>
    internal Worker ForRoom(Worker creator) => creator.SessionCount <= Level() ? creator : ForNew();

    /// <summary>
    /// How many sessions a worker may hold before the next one takes new ones: a share, then steps of a quarter share
    /// above it, the first step that the emptiest worker has not reached. A full share is what one thread carries, so
    /// the steps are small: workers that all hold it are near their limit, and a step of half a share would leave the
    /// first of them that much busier than the rest. The level holds while a worker fills to it,
    /// rather than moving with the emptiest, so that new arrivals go to one worker at a time and not to each in turn.
    /// </summary>
    private int Level()
    {
        var fewest = workers.Min(worker => worker.SessionCount);
        var share = Options.ConnectionsPerWorker;
        var step = Math.Max(share / 4, 1);
        return fewest < share ? share : share + ((fewest - share) / step + 1) * step;
    }

    /// <summary>
    /// Sessions that joined a room on another worker than the one that serves their connection: that worker then hands
    /// each packet on to the room's, and back.
    /// </summary>
    public long HandedOver => Interlocked.Read(ref handedOver);

    internal void CountHandOver() => Interlocked.Increment(ref handedOver);

    internal bool TryOpen(HostedRoom room) => rooms.TryAdd((room.Version, room.Name), room);

    internal HostedRoom? Find(string version, string name) => rooms.GetValueOrDefault((version, name));

    internal void Closed(HostedRoom room) => rooms.TryRemove(new((room.Version, room.Name), room));

    /// <summary>
    /// The players online in a version. A directory that answers at once is asked every time; one that answers later,
    /// as a region's does, is asked once in a while, and meanwhile the last answer stands: every player pings once a
    /// second, and a region's count changes with its servers' heartbeats only.
    /// </summary>
    internal int OnlineCount(string version, double now)
    {
        if (nextCount.TryGetValue(version, out var next) && now < next)
            return online.GetValueOrDefault(version);
        var asked = Directory.CountOnlineAsync(version);
        if (asked.IsCompletedSuccessfully)
            return online[version] = asked.Result;
        nextCount[version] = now + CountSeconds;
        asked
            .AsTask()
            .ContinueWith(
                answer =>
                {
                    if (answer.IsCompletedSuccessfully)
                        online[version] = answer.Result;
                },
                CancellationToken.None,
                // Only a store: it may as well run where the answer came, and then it has landed once that returns.
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default
            );
        return online.GetValueOrDefault(version);
    }

    /// <summary>Says once a minute, not once a refusal, that the memory budget turns work away.</summary>
    internal void LogRefusals(double now)
    {
        var refusals = Budget.Refusals;
        lock (budgetLog)
        {
            if (refusals == refusalsLogged || now < nextBudgetLog)
                return;
            Log.LogWarning(
                "At the memory budget of {Budget} MB: refused {Count} new rooms, connections and kept entries; running rooms go on",
                Budget.Limit / (1024 * 1024),
                refusals - refusalsLogged
            );
            (refusalsLogged, nextBudgetLog) = (refusals, now + BudgetLogSeconds);
        }
    }

    /// <summary>Room names compare as the directory compares them, without regard to case.</summary>
    private sealed class RoomKeys : IEqualityComparer<(string Version, string Name)>
    {
        public static readonly RoomKeys Comparer = new();

        public bool Equals((string Version, string Name) x, (string Version, string Name) y) =>
            x.Version == y.Version && StringComparer.OrdinalIgnoreCase.Equals(x.Name, y.Name);

        public int GetHashCode((string Version, string Name) key) =>
            HashCode.Combine(key.Version, StringComparer.OrdinalIgnoreCase.GetHashCode(key.Name));
    }
}
