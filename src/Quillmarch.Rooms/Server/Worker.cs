using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>
/// One thread's share of the server: the rooms it runs and the connections in them or waiting in the lobby. Nothing
/// here is touched by another thread; others hand work over through <see cref="Post"/>.
/// </summary>
internal sealed class Worker(RoomServer server, int number)
{
    private readonly ConcurrentQueue<Action> mailbox = new();
    private readonly List<Session> sessions = [];
    private readonly List<HostedRoom> rooms = [];

    /// <summary>Sessions that packets reached since they were last read.</summary>
    private readonly ConcurrentQueue<Session> called = new();

    /// <summary>Sessions with a packet gathering, to be sent when it is due.</summary>
    private readonly List<Session> due = [];
    private double nextSweep = double.NegativeInfinity;

    /// <summary>Made once: the sweep runs twenty times a second.</summary>
    private Predicate<Session>? isGone;
    private double lastLongTickLog = double.NegativeInfinity;
    private int sessionCount;

    public int Number => number;

    /// <summary>What this worker's messages waited for, kept on its thread.</summary>
    public WorkerFigures Figures { get; } = new();

    /// <summary>While a session reads a packet on this worker: when the packet reached the server, by the stopwatch.</summary>
    public long Arrival { get; set; }

    /// <summary>How often a worker that sent anything logs its figures.</summary>
    public const double FiguresSeconds = 10;

    private double nextFigures = double.NegativeInfinity;

    /// <summary>What this worker's thread and the whole process had allocated and collected at the last figures.</summary>
    private long lastAllocated;
    private int lastYoung,
        lastMiddle,
        lastFull;
    private TimeSpan lastPause;

    public RoomServer Server => server;

    /// <summary>The network clock, in seconds, as of this worker's tick.</summary>
    public double Time { get; private set; }

    /// <summary>
    /// How many connections this worker serves or is about to, as another thread may see it: counted from the moment a
    /// connection is given to the worker until it leaves or ends, so that rooms placed in quick succession see each other.
    /// </summary>
    public int SessionCount => Volatile.Read(ref sessionCount);

    /// <summary>A connection is given to this worker, or leaves it.</summary>
    public void Count(int change) => Interlocked.Add(ref sessionCount, change);

    public int RoomCount => rooms.Count;

    public int KeptMessageCount => rooms.Sum(room => room.KeptMessageCount);

    /// <summary>The most a worker waits between ticks, for timeouts and the like.</summary>
    public const double IdleSeconds = 0.05;

    /// <summary>
    /// How long a worker that serves nobody may wait: whatever would give it work reaches it through <see cref="Post"/>
    /// or a packet, which rouse it, so that a worker per core costs nothing while the crowd fits on fewer.
    /// </summary>
    public const double EmptySeconds = 1;

    /// <summary>Set by a transport whose worker threads wait between ticks: rouses this worker's thread.</summary>
    public Action? Wake { get; set; }

    /// <summary>Runs the action on this worker's thread, at its next tick.</summary>
    public void Post(Action action)
    {
        mailbox.Enqueue(action);
        Wake?.Invoke();
    }

    /// <summary>From any thread: the session has packets to read.</summary>
    public void Called(Session session) => called.Enqueue(session);

    /// <summary>On this worker: the session's outbox has something to send.</summary>
    public void Due(Session session)
    {
        if (session.TryListAsDue(this))
            due.Add(session);
    }

    public void Adopt(Session session)
    {
        sessions.Add(session);
        session.Call();
        if (server.IsStopped)
            session.Drop(DisconnectReason.ServerStopped);
    }

    public void DropAll()
    {
        foreach (var session in sessions)
        {
            if (session.Worker == this)
                session.Drop(DisconnectReason.ServerStopped);
        }
    }

    public void Open(HostedRoom room) => rooms.Add(room);

    public void Close(HostedRoom room) => rooms.Remove(room);

    /// <summary>
    /// Reads the sessions that packets reached and sends the packets that are due; every <see cref="IdleSeconds"/> it
    /// also looks at every session, for its timeouts and its backlog. Returns how long the worker may wait until a
    /// session has a packet to send.
    /// </summary>
    public double Tick(double time)
    {
        Time = time;
        var start = Stopwatch.GetTimestamp();
        Figures.Round(start);
        if (time >= nextFigures)
            ReportFigures(time);
        while (mailbox.TryDequeue(out var action))
            action();
        var handOvers = Stopwatch.GetTimestamp() - start;
        var last = Environment.TickCount64;

        while (called.TryDequeue(out var session))
        {
            session.BeginReading();
            if (session.Worker != this)
            {
                session.Call();
                continue;
            }
            session.Serve();
            last = Charge(session, last);
        }
        if (time >= nextSweep)
            last = Sweep(time, last);

        var nextFlush = nextSweep;
        for (var i = 0; i < due.Count; i++)
        {
            var session = due[i];
            if (session.Worker == this)
            {
                session.EndTick();
                last = Charge(session, last);
            }
            if (session.FlushAt is { } at && session.Worker == this)
            {
                nextFlush = Math.Min(nextFlush, at);
                continue;
            }
            session.UnlistAsDue(this);
            due[i--] = due[^1];
            due.RemoveAt(due.Count - 1);
        }

        var took = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (took > server.Options.LongTickSeconds)
            ReportLongTick(took, handOvers);
        foreach (var room in rooms)
            room.TickCost = 0;
        if (!mailbox.IsEmpty || !called.IsEmpty)
            return 0;
        return sessions.Count == 0 && due.Count == 0 ? EmptySeconds : nextFlush - time;
    }

    private long Sweep(double time, long last)
    {
        nextSweep = time + IdleSeconds;
        foreach (var session in sessions)
        {
            if (session.Worker != this)
                continue;
            session.Serve();
            session.EndTick();
            last = Charge(session, last);
        }
        sessions.RemoveAll(isGone ??= session => session.HasEnded || session.Worker != this);
        return last;
    }

    /// <summary>
    /// Charges the milliseconds since <paramref name="last"/> to the session's room; returns the time now. The system's
    /// coarse clock moves in steps of a few milliseconds, and costs a quarter of a fine reading, which a round takes for
    /// each session it serves: a short session's share is then mostly nothing and now and then a step, which over a
    /// tick long enough to be logged adds up to what each room took.
    /// </summary>
    private static long Charge(Session session, long last)
    {
        var now = Environment.TickCount64;
        if (now != last && session.Member?.Room is { } room)
            room.TickCost += now - last;
        return now;
    }

    /// <summary>
    /// At most one line a second, so that a room that stalls every tick does not flood the log. What no room and no
    /// hand-over took, the thread spent waiting for the machine, or on connections outside rooms.
    /// </summary>
    private void ReportLongTick(double took, long handOvers)
    {
        if (Time < lastLongTickLog + 1)
            return;
        lastLongTickLog = Time;
        var costliest = rooms.MaxBy(room => room.TickCost);
        server.Log.LogWarning(
            "A tick of worker {Worker} took {Milliseconds:F0} ms: room {Room} used {RoomMilliseconds:F0} ms of it, all its rooms {RoomsMilliseconds:F0} ms and hand-overs {HandOverMilliseconds:F0} ms",
            number,
            took * 1000,
            LogText.Of(costliest?.Name ?? "none"),
            costliest?.TickCost ?? 0,
            rooms.Sum(room => room.TickCost),
            Milliseconds(handOvers)
        );
    }

    /// <summary>
    /// The wait from a packet's arrival to the relay's send is the server's share of a message's delay: its gathering
    /// for others to share a packet, its rounds' pace and, for a player whose connection another worker serves, the
    /// hand-over to the room's worker. A room that stalls its worker shows here first.
    /// </summary>
    private void ReportFigures(double time)
    {
        var first = double.IsNegativeInfinity(nextFigures);
        nextFigures = time + FiguresSeconds;
        var figures = Figures.Take();
        var (allocated, young, middle, full, pause) = (
            GC.GetAllocatedBytesForCurrentThread(),
            GC.CollectionCount(0),
            GC.CollectionCount(1),
            GC.CollectionCount(2),
            GC.GetTotalPauseDuration()
        );
        var (allocatedSince, youngSince, middleSince, fullSince, pauseSince) = (
            allocated - lastAllocated,
            young - lastYoung,
            middle - lastMiddle,
            full - lastFull,
            pause - lastPause
        );
        (lastAllocated, lastYoung, lastMiddle, lastFull, lastPause) = (allocated, young, middle, full, pause);
        if (first || figures.Packets + figures.HandedOver == 0)
            return;
        // A collection stops every worker at once, so what the relay allocates shows here before it shows in the waits.
        server.Log.LogInformation(
            "Worker {Worker} over {Seconds:F0} s: {Packets} packets relayed, their oldest message held {P50:F1} ms at the median and {P99:F1} ms at the 99th percentile from its arrival; {HandedOver} to players whose connection another worker serves, {HandedOverP99:F1} ms at the 99th; {Rounds} rounds, {GapP99:F1} ms apart at the 99th; its thread allocated {Bytes} bytes a packet; the process collected {Young}/{Middle}/{Full} times (young/middle/full), paused {PauseMs:F0} ms",
            number,
            FiguresSeconds,
            figures.Packets,
            figures.WaitMsP50,
            figures.WaitMsP99,
            figures.HandedOver,
            figures.HandedOverWaitMsP99,
            figures.Rounds,
            figures.RoundGapMsP99,
            allocatedSince / Math.Max(1, figures.Packets + figures.HandedOver),
            youngSince,
            middleSince,
            fullSince,
            pauseSince.TotalMilliseconds
        );
    }

    private static double Milliseconds(long stopwatchTicks) => stopwatchTicks * 1000.0 / Stopwatch.Frequency;
}
