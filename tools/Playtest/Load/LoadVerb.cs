using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quillmarch.Rooms.Server;

namespace Playtest;

/// <summary>Puts match-like traffic on a real server process and measures what that costs and how it is served.</summary>
public static class LoadVerb
{
    private const double JoinSeconds = 60;
    private const double DrainSeconds = 5;

    /// <summary>
    /// How long a region's rooms play before they are measured: the join sends most clients on to another server, and
    /// the servers are still compiling their hot paths anew for a few seconds after.
    /// </summary>
    private const double SettleSeconds = 5;

    public static Command Create()
    {
        var clients = new Option<ushort>("--clients")
        {
            Description = "Clients, in rooms of 10; with --servers, for each server.",
            DefaultValueFactory = _ => 100,
        };
        var seconds = new Option<ushort>("--seconds")
        {
            Description = "How long they play.",
            DefaultValueFactory = _ => 10,
        };
        var hostile = new Option<ushort>("--hostile")
        {
            Description = "Hostile clients that then attack the server beside the honest rooms, for as long again.",
        };
        var workers = new Option<ushort?>("--workers")
        {
            Description = "The server's threads, or each server's with --servers; one per core by default.",
        };
        var servers = new Option<ushort?>("--servers")
        {
            Description =
                "Runs a region of this many servers on one Redis of its own, with --clients for each, reaching them in turn.",
        };
        var outage = new Option<ushort>("--redis-outage")
        {
            Description =
                "With --servers: then stops the region's Redis for this many seconds while they play on, and starts it afresh.",
        };
        var serverCores = new Option<ushort?>("--server-cores")
        {
            Description =
                "Runs each server on this many cores of its own, and the load processes (and a region's Redis) on the rest, so that the load never takes a server's processor (Linux). By default one for each of its workers in a region, and two for each in a plain run, where the machine has room for them and the load; without --workers a plain run counts one worker for each few hundred clients. 0 lets every process run anywhere.",
        };
        var processes = new Option<ushort?>("--load-processes")
        {
            Description =
                $"Processes that drive the honest clients; one for each {LoadFleet.ClientsPerProcess} by default.",
        };
        var verb = new Command("load", "Match-like traffic against real server processes on loopback.")
        {
            clients,
            seconds,
            hostile,
            workers,
            servers,
            outage,
            serverCores,
            processes,
        };
        verb.SetAction(arguments =>
            arguments.GetValue(servers) is { } count
                ? RunRegion(
                    count,
                    arguments.GetValue(clients),
                    arguments.GetValue(seconds),
                    arguments.GetValue(outage),
                    arguments.GetValue(workers),
                    arguments.GetValue(processes),
                    arguments.GetValue(serverCores)
                )
                : Run(
                    arguments.GetValue(clients),
                    arguments.GetValue(seconds),
                    arguments.GetValue(hostile),
                    arguments.GetValue(workers),
                    arguments.GetValue(processes),
                    arguments.GetValue(serverCores)
                )
        );
        return verb;
    }

    private static int Run(
        int clientCount,
        int seconds,
        int hostileCount,
        int? workers,
        int? processes,
        int? serverCores
    )
    {
        var layout = serverCores switch
        {
            0 => null,
            { } each => CoreLayout.Of(1, each),
            null => OperatingSystem.IsLinux()
            && ServerCoresFor(
                workers ?? CoresTaken(clientCount + hostileCount),
                LoadFleet.CoresFor(clientCount),
                Environment.ProcessorCount
            )
                is { } each
                ? CoreLayout.Of(1, each)
                : null,
        };
        using var server = new ServerProcess(workers, cores: layout?.Servers[0]);
        // The server runs in a session of its own, which an interrupt at the terminal does not reach.
        using var stops = StopOnSignals(server.Dispose);
        using var fleet = new LoadFleet([new CrowdShare([server.Address], clientCount, 0)], processes, layout?.Rest);
        using var attackers = new LoadCrowd([server.Address], 0);
        fleet.Join(JoinSeconds);

        var quiet = Measure([server], fleet, seconds);
        var attacked = quiet;
        if (hostileCount > 0)
        {
            attackers.Attack(hostileCount);
            attacked = Measure([server], fleet, seconds);
        }
        var end = fleet.Drain(DrainSeconds);

        long megabytes = server.PeakBytes / (1024 * 1024);
        var hostiles = attackers.StopAttack();
        lock (server.Warnings)
        {
            return Verdict.Print(
                new
                {
                    Clients = clientCount,
                    Workers = workers?.ToString(CultureInfo.InvariantCulture) ?? "default",
                    end.Dropped,
                    end.Delivered,
                    end.Lost,
                    end.Misordered,
                    end.Disconnections,
                    DelayMsP50 = quiet.Figures.DelayMs(0.5),
                    DelayMsP99 = quiet.Figures.DelayMs(0.99),
                    ReadDelayMsP50 = quiet.Figures.ReadDelayMs(0.5),
                    ReadDelayMsP99 = quiet.Figures.ReadDelayMs(0.99),
                    SocketWaitMsP50 = quiet.Figures.SocketWaitMs(0.5),
                    SocketWaitMsP99 = quiet.Figures.SocketWaitMs(0.99),
                    ServerCores = Math.Round(quiet.Cores[0], 2),
                    ServerMegabytes = megabytes,
                    BudgetMegabytes = server.BudgetMegabytes,
                    LoadProcesses = fleet.Processes,
                    LoadCores = Math.Round(quiet.LoadCores, 2),
                    LoadLateMsP99 = quiet.Figures.LateMs(0.99),
                    SendMsP50 = quiet.Figures.SendMs(0.5),
                    SendMsP99 = quiet.Figures.SendMs(0.99),
                    SocketDrops = quiet.Drops,
                    server.HandedOver,
                    ServerCoreList = layout?.Servers[0],
                    LoadCoreList = layout?.Rest,
                    ServerNiceness = CoreLayout.NicenessOf(server.Id),
                    LoadNiceness = fleet
                        .ProcessIds.Where(id => id != Environment.ProcessId)
                        .Select(CoreLayout.NicenessOf)
                        .Distinct(),
                    Hostile = hostileCount == 0
                        ? null
                        : new
                        {
                            Clients = hostileCount,
                            DelayMsP50 = attacked.Figures.DelayMs(0.5),
                            DelayMsP99 = attacked.Figures.DelayMs(0.99),
                            P99Ratio = quiet.Figures.DelayMs(0.99) is > 0 and var p99
                                ? Math.Round(attacked.Figures.DelayMs(0.99) / p99, 2)
                                : 0,
                            ServerCores = Math.Round(attacked.Cores[0], 2),
                            LoadLateMsP99 = attacked.Figures.LateMs(0.99),
                            SocketDrops = attacked.Drops,
                            Attacks = hostiles
                                .GroupBy(hostile => hostile.Attack)
                                .ToDictionary(
                                    group => group.Key.ToString(),
                                    group => new
                                    {
                                        Clients = group.Count(),
                                        Dropped = group.Count(hostile => hostile.WasDropped),
                                        Requests = group.Sum(hostile => hostile.Requests),
                                        Refusals = group.Sum(hostile => hostile.Refusals),
                                    }
                                ),
                            FloodOpened = hostiles.Sum(hostile => hostile.FloodOpened),
                            FloodAdmitted = hostiles.Sum(hostile => hostile.FloodAdmitted),
                            ServerDisconnections = server.Disconnections,
                            LongTicks = server.Warnings.Count(line =>
                                line.Contains("A tick of", StringComparison.Ordinal)
                            ),
                            BudgetWarnings = server.Warnings.Count(line =>
                                line.Contains("memory budget", StringComparison.Ordinal)
                            ),
                            FirstWarnings = server.Warnings.Take(3).ToList(),
                        },
                },
                isSound: end.Dropped == 0
                    && end.Lost == 0
                    && end.Misordered == 0
                    && (server.BudgetMegabytes == 0 || megabytes < server.BudgetMegabytes)
            );
        }
    }

    /// <summary>
    /// The honest rooms play: each server's cores and the load processes' over that time, and what the rooms saw.
    /// </summary>
    /// <param name="coreLists">The cores that each server runs on alone, or null where they are not pinned.</param>
    private static Measured Measure(
        IReadOnlyList<ServerProcess> servers,
        LoadFleet fleet,
        int seconds,
        IReadOnlyList<string>? coreLists = null
    )
    {
        var ports = servers
            .Select(server => int.Parse(server.Address.Split(':')[^1], CultureInfo.InvariantCulture))
            .ToList();
        var dropsBefore = SocketDrops.Read(ports, fleet.ProcessIds);
        var watch = Stopwatch.StartNew();
        var (busyBefore, loadBefore) = (servers.Select(server => server.ProcessorTime).ToList(), fleet.ProcessorTime);
        var roomBefore = servers.Select(server => server.RoomThreads).ToList();
        var systemBefore = servers.Select(server => server.SystemTime).ToList();
        var coresBefore = coreLists?.Select(CoreTimes.Read).ToList();
        var figures = fleet.Play(seconds);
        var elapsed = watch.Elapsed;
        var coresAfter = coreLists?.Select(CoreTimes.Read).ToList();
        var roomAfter = servers.Select(server => server.RoomThreads).ToList();
        return new Measured(
            [.. servers.Select((server, i) => (server.ProcessorTime - busyBefore[i]) / elapsed)],
            [.. roomAfter.Select((after, i) => (after?.Running - roomBefore[i]?.Running) / elapsed)],
            [.. roomAfter.Select((after, i) => (after?.Waiting - roomBefore[i]?.Waiting) / elapsed)],
            (fleet.ProcessorTime - loadBefore) / elapsed,
            figures,
            SocketDrops.Between(dropsBefore, SocketDrops.Read(ports, fleet.ProcessIds)),
            [.. servers.Select((server, i) => (server.SystemTime - systemBefore[i]) / elapsed)],
            coresBefore is null
                ? null
                : [.. coresBefore.Select((before, i) => CoreTimes.Between(before, coresAfter![i], elapsed))]
        );
    }

    /// <param name="RoomRunning">
    /// The cores that each server's room threads ran on, a part of its <paramref name="Cores"/>; null where the system
    /// does not tell.
    /// </param>
    /// <param name="Waiting">
    /// The cores' worth of time that each server's room threads stood ready to run; null where the system does not tell.
    /// </param>
    /// <param name="Drops">Null where the system does not tell.</param>
    /// <param name="SystemCores">The part of each server's <paramref name="Cores"/> that the system spent for it.</param>
    /// <param name="ServerCoreTimes">
    /// How each server's own cores spent the time, whoever ran there; null where the servers are not pinned, and an
    /// entry null where the system does not tell.
    /// </param>
    private sealed record Measured(
        IReadOnlyList<double> Cores,
        IReadOnlyList<double?> RoomRunning,
        IReadOnlyList<double?> Waiting,
        double LoadCores,
        CrowdFigures Figures,
        SocketDrops? Drops,
        IReadOnlyList<double> SystemCores,
        IReadOnlyList<CoreTimes?>? ServerCoreTimes
    );

    /// <summary>
    /// Each server's share of the clients is driven by load processes of their own, and each client first reaches the
    /// servers in turn, to end on the one that holds its room. Sound when no client is dropped and no message lost, and
    /// the clients that each server carries per core it spends are within a tenth of one another.
    /// </summary>
    private static int RunRegion(
        int serverCount,
        int clientsPerServer,
        int seconds,
        int outageSeconds,
        int? workers,
        int? processes,
        int? serverCores
    )
    {
        // Each server on cores of its own by default, so that the load never runs where a server would.
        var layout = serverCores switch
        {
            0 => null,
            { } each => CoreLayout.Of(serverCount, each),
            null => CoreLayout.TryOf(serverCount, workers ?? 1),
        };
        using var redis = new RedisProcess(layout?.Rest);
        List<ServerProcess> servers = [];
        // The processes on cores of their own run in sessions of their own, which an interrupt at the terminal does not
        // reach: they are stopped here instead, before this process ends.
        using var stops = StopOnSignals(() =>
        {
            lock (servers)
                servers.ForEach(server => server.Dispose());
            redis.Dispose();
        });
        try
        {
            for (var s = 0; s < serverCount; s++)
            {
                var server = new ServerProcess(workers, redis.Lobby, layout?.Servers[s]);
                lock (servers)
                    servers.Add(server);
            }
            using var fleet = new LoadFleet(
                [
                    .. servers.Select(
                        (_, s) =>
                            new CrowdShare(
                                [.. servers.Skip(s).Concat(servers.Take(s)).Select(server => server.Address)],
                                clientsPerServer,
                                s * clientsPerServer
                            )
                    ),
                ],
                processes,
                layout?.Rest
            );
            var joining = Stopwatch.StartNew();
            var joined = fleet.Join(JoinSeconds);
            var joinSeconds = joining.Elapsed.TotalSeconds;
            fleet.Play(SettleSeconds);
            var played = Measure(servers, fleet, seconds, layout?.Servers);
            var end = fleet.Drain(DrainSeconds);
            var outage = outageSeconds > 0 ? Outage(redis, servers[0], fleet, outageSeconds) : null;

            var held = servers.Select(server => end.Held.GetValueOrDefault(server.Address)).ToList();
            var relayed = servers
                .Select(server => played.Figures.DeliveredBy.GetValueOrDefault(server.Address))
                .ToList();
            var perCore = held.Select((count, i) => count / Math.Max(played.Cores[i], 1e-6)).ToList();
            // The processor that each server used, and that its room threads stood ready to use while others had it.
            var fairCores = played.Cores.Select((cores, i) => cores + (played.Waiting[i] ?? 0)).ToList();
            // The share of the time that the room threads ran or stood ready to: near 1, a server of one worker was
            // saturated, and its cores are what it could take rather than what its clients needed.
            var roomBusy = played
                .RoomRunning.Select((running, i) => workers is 1 ? running + played.Waiting[i] : null)
                .ToList();
            var relayedPerCore = relayed
                .Select((count, i) => count / seconds / Math.Max(played.Cores[i], 1e-6))
                .ToList();
            return Verdict.Print(
                new
                {
                    Servers = serverCount,
                    end.Clients,
                    JoinSeconds = Math.Round(joinSeconds, 1),
                    UnplacedAfterJoin = joined.Dropped,
                    Unplaced = joined.Unready,
                    end.Dropped,
                    end.Delivered,
                    end.Lost,
                    end.Misordered,
                    end.Disconnections,
                    ServerDisconnections = servers
                        .SelectMany(server => server.Disconnections)
                        .GroupBy(pair => pair.Key)
                        .ToDictionary(group => group.Key, group => group.Sum(pair => pair.Value)),
                    DelayMsP50 = played.Figures.DelayMs(0.5),
                    DelayMsP99 = played.Figures.DelayMs(0.99),
                    DelayMsP99ByServer = servers.Select(server => played.Figures.DelayMs(server.Address, 0.99)),
                    ReadDelayMsP50 = played.Figures.ReadDelayMs(0.5),
                    ReadDelayMsP99 = played.Figures.ReadDelayMs(0.99),
                    SocketWaitMsP50 = played.Figures.SocketWaitMs(0.5),
                    SocketWaitMsP99 = played.Figures.SocketWaitMs(0.99),
                    ClientsHeld = held,
                    ServerCores = played.Cores.Select(core => Math.Round(core, 2)),
                    ServerCoresSpread = Math.Round(Spread(played.Cores), 3),
                    ServerSystemShare = played.SystemCores.Select(
                        (system, i) => Math.Round(system / Math.Max(played.Cores[i], 1e-6), 3)
                    ),
                    ServerCoreTimes = played.ServerCoreTimes?.Select(times =>
                        times is null
                            ? null
                            : new
                            {
                                Tasks = Math.Round(times.Tasks, 3),
                                Interrupts = Math.Round(times.Interrupts, 3),
                                Steal = Math.Round(times.Steal, 3),
                                Idle = Math.Round(times.Idle, 3),
                            }
                    ),
                    RoomThreadCores = played.RoomRunning.Select(cores =>
                        cores is { } value ? Math.Round(value, 2) : (double?)null
                    ),
                    OtherThreadCores = played.RoomRunning.Select(
                        (room, i) => room is { } value ? Math.Round(played.Cores[i] - value, 3) : (double?)null
                    ),
                    RoomThreadBusy = roomBusy.Select(busy => busy is { } value ? Math.Round(value, 3) : (double?)null),
                    ClientsPerCore = perCore.Select(value => Math.Round(value)),
                    ClientsPerCoreSpread = Math.Round(Spread(perCore), 3),
                    ClientsPerServerCore = Math.Round(held.Sum() / Math.Max(played.Cores.Sum(), 1e-6)),
                    RoomThreadCoresWaiting = played.Waiting.Select(waiting =>
                        waiting is { } cores ? Math.Round(cores, 2) : (double?)null
                    ),
                    FairServerCores = fairCores.Select(cores => Math.Round(cores, 2)),
                    ClientsPerFairCore = held.Select((count, i) => Math.Round(count / Math.Max(fairCores[i], 1e-6))),
                    ClientsPerServerFairCore = Math.Round(held.Sum() / Math.Max(fairCores.Sum(), 1e-6)),
                    ServerCoreLists = layout?.Servers,
                    ServerNiceness = servers.Select(server => CoreLayout.NicenessOf(server.Id)),
                    LoadNiceness = fleet
                        .ProcessIds.Where(id => id != Environment.ProcessId)
                        .Select(CoreLayout.NicenessOf)
                        .Distinct(),
                    LoadCoreList = layout?.Rest,
                    SettleSeconds,
                    Workers = workers?.ToString(CultureInfo.InvariantCulture) ?? "default",
                    DeliveredPerSecond = relayed.Select(count => count / seconds),
                    DeliveredPerSecondPerCore = relayedPerCore.Select(value => Math.Round(value)),
                    DeliveredPerCoreSpread = Math.Round(Spread(relayedPerCore), 3),
                    ServerMegabytes = servers.Select(server => server.PeakBytes / (1024 * 1024)),
                    LoadProcesses = fleet.Processes,
                    LoadCores = Math.Round(played.LoadCores, 2),
                    LoadLateMsP99 = played.Figures.LateMs(0.99),
                    SendMsP50 = played.Figures.SendMs(0.5),
                    SendMsP99 = played.Figures.SendMs(0.99),
                    SocketDrops = played.Drops,
                    RedisOutage = outage,
                    ServerWarnings = servers.Sum(server => server.WarningCount),
                    FirstServerWarnings = servers.SelectMany(server => server.FirstWarnings).Take(3),
                },
                isSound: end.Dropped == 0
                    && end.Lost == 0
                    && end.Misordered == 0
                    && outage
                        is null
                            or {
                                Refusals: > 0,
                                SlowestRefusalMs: < 1000,
                                BackWithinSeconds: >= 0 and < 5,
                                LostWhileAway: 0
                            }
            );
        }
        finally
        {
            lock (servers)
                servers.ForEach(server => server.Dispose());
        }
    }

    /// <summary>
    /// The cores that a server of the default workers takes for this many clients: its first worker takes clients up to
    /// its share before the next takes any, so the rest would stand idle.
    /// </summary>
    internal static int CoresTaken(int clients) =>
        Math.Max(
            1,
            (clients + new ServerOptions().ConnectionsPerWorker - 1) / new ServerOptions().ConnectionsPerWorker
        );

    /// <summary>
    /// The cores for a plain load's server of this many busy workers, or null to let every process run anywhere: a
    /// worker whose socket keeps it busy hands the socket's system calls to a helper thread (docs/hosting.md), so it is
    /// given two, where that leaves the load processes the cores they need. Held to fewer, a server of four workers at
    /// 5,000 clients fell behind its sockets and the system dropped their datagrams.
    /// </summary>
    internal static int? ServerCoresFor(int workers, int loadNeeds, int cores) =>
        CoreLayout.Fits(1, 2 * workers, cores, loadNeeds) ? 2 * workers : null;

    /// <summary>Runs the stop on an interrupt, a termination or a hang-up, until disposed.</summary>
    private static CompositeDisposable StopOnSignals(Action stop) =>
        new([
            .. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(signal =>
                PosixSignalRegistration.Create(signal, _ => stop())
            ),
        ]);

    private sealed class CompositeDisposable(IReadOnlyList<IDisposable> parts) : IDisposable
    {
        public void Dispose()
        {
            foreach (var part in parts)
                part.Dispose();
        }
    }

    /// <summary>How far apart the highest and lowest are, as a share of their mean.</summary>
    private static double Spread(IReadOnlyList<double> values) =>
        values.Average() is > 0 and var mean ? (values.Max() - values.Min()) / mean : 0;

    /// <summary>
    /// Stops Redis while the rooms play on, with a player who keeps asking for a quick game meanwhile, then starts it
    /// afresh, empty, and measures how soon that player gets a room.
    /// </summary>
    private static RedisOutage Outage(RedisProcess redis, ServerProcess server, LoadFleet fleet, int seconds)
    {
        using var probe = new RegionProbe(server.Address, isAsking: false);
        for (var until = probe.Now + 10; probe.Now < until && !probe.IsInLobby; Thread.Sleep(5))
            probe.Step();
        redis.Stop();
        probe.IsAsking = true;
        var playing = Task.Run(() => fleet.Play(seconds));
        while (!playing.IsCompleted)
        {
            probe.Step();
            Thread.Sleep(5);
        }
        redis.Start();
        using var after = new RegionProbe(server.Address, isAsking: true);
        for (var until = after.Now + 30; after.Now < until && after.JoinedAt is null; Thread.Sleep(5))
            after.Step();
        var end = fleet.Drain(DrainSeconds);
        return new RedisOutage(
            seconds,
            probe.Refusals,
            Math.Round(probe.SlowestRefusalMs),
            after.JoinedAt is { } joined ? Math.Round(joined, 1) : -1,
            end.Lost,
            probe.JoinedAt is null
        );
    }

    /// <param name="BackWithinSeconds">From Redis' restart to a new player's room, its connection included.</param>
    private sealed record RedisOutage(
        int Seconds,
        int Refusals,
        double SlowestRefusalMs,
        double BackWithinSeconds,
        long LostWhileAway,
        bool NoRoomWhileAway
    );
}
