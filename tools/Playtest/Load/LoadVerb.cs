using System.CommandLine;
using System.Diagnostics;
using System.Globalization;

namespace Playtest;

/// <summary>Puts match-like traffic on a real server process and measures what that costs and how it is served.</summary>
public static class LoadVerb
{
    private const double JoinSeconds = 60;
    private const double DrainSeconds = 5;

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
            Description = "The server's threads; one per core by default.",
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
        var verb = new Command("load", "Match-like traffic against real server processes on loopback.")
        {
            clients,
            seconds,
            hostile,
            workers,
            servers,
            outage,
        };
        verb.SetAction(arguments =>
            arguments.GetValue(servers) is { } count
                ? RunRegion(count, arguments.GetValue(clients), arguments.GetValue(seconds), arguments.GetValue(outage))
                : Run(
                    arguments.GetValue(clients),
                    arguments.GetValue(seconds),
                    arguments.GetValue(hostile),
                    arguments.GetValue(workers)
                )
        );
        return verb;
    }

    private static int Run(int clientCount, int seconds, int hostileCount, int? workers)
    {
        using var server = new ServerProcess(workers);
        using var crowd = new LoadCrowd([server.Address], clientCount);
        crowd.RunUntil(() => crowd.Clients.All(client => client.IsReady || client.IsDisconnected), JoinSeconds);

        var quiet = Measure(server, crowd, seconds);
        var attacked = (Cores: 0.0, P50: 0.0, P99: 0.0);
        if (hostileCount > 0)
        {
            crowd.Attack(hostileCount);
            crowd.ForgetDelays();
            attacked = Measure(server, crowd, seconds);
        }
        crowd.RunUntil(() => crowd.Lost == 0, DrainSeconds);

        int dropped = crowd.Clients.Count(client => !client.IsReady);
        int misordered = crowd.Clients.Sum(client => client.Misordered);
        long megabytes = server.PeakBytes / (1024 * 1024);
        var hostiles = crowd.StopAttack();
        lock (server.Warnings)
        {
            return Verdict.Print(
                new
                {
                    Clients = clientCount,
                    Workers = workers?.ToString(CultureInfo.InvariantCulture) ?? "default",
                    Dropped = dropped,
                    Delivered = crowd.Clients.Sum(client => client.Received),
                    crowd.Lost,
                    Misordered = misordered,
                    DelayMsP50 = quiet.P50,
                    DelayMsP99 = quiet.P99,
                    ServerCores = Math.Round(quiet.Cores, 2),
                    ServerMegabytes = megabytes,
                    BudgetMegabytes = server.BudgetMegabytes,
                    Hostile = hostileCount == 0
                        ? null
                        : new
                        {
                            Clients = hostileCount,
                            DelayMsP50 = attacked.P50,
                            DelayMsP99 = attacked.P99,
                            P99Ratio = quiet.P99 > 0 ? Math.Round(attacked.P99 / quiet.P99, 2) : 0,
                            ServerCores = Math.Round(attacked.Cores, 2),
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
                isSound: dropped == 0
                    && crowd.Lost == 0
                    && misordered == 0
                    && (server.BudgetMegabytes == 0 || megabytes < server.BudgetMegabytes)
            );
        }
    }

    /// <summary>The honest rooms play: the server's cores over that time, and the delay that their messages saw.</summary>
    private static (double Cores, double P50, double P99) Measure(ServerProcess server, LoadCrowd crowd, int seconds)
    {
        var (watch, busyBefore) = (Stopwatch.StartNew(), server.ProcessorTime);
        crowd.Play(seconds);
        double cores = (server.ProcessorTime - busyBefore) / watch.Elapsed;
        return (cores, crowd.DelayMs(0.5), crowd.DelayMs(0.99));
    }

    /// <summary>
    /// Each server's share of the clients is driven by a thread of its own, and each client first reaches the servers in
    /// turn, to end on the one that holds its room. Sound when no client is dropped and no message lost, and the clients
    /// that each server carries per core it spends are within a tenth of one another.
    /// </summary>
    private static int RunRegion(int serverCount, int clientsPerServer, int seconds, int outageSeconds)
    {
        using var redis = new RedisProcess();
        var servers = Enumerable.Range(0, serverCount).Select(_ => new ServerProcess(lobby: redis.Lobby)).ToList();
        var crowds = new LoadCrowd[serverCount];
        var inParallel = new ParallelOptions { MaxDegreeOfParallelism = serverCount };
        void EachCrowd(Action<LoadCrowd> step) => Parallel.For(0, serverCount, inParallel, c => step(crowds[c]));
        try
        {
            Parallel.For(
                0,
                serverCount,
                inParallel,
                c =>
                    crowds[c] = new LoadCrowd(
                        [.. servers.Skip(c).Concat(servers.Take(c)).Select(server => server.Address)],
                        clientsPerServer,
                        first: c * clientsPerServer
                    )
            );
            var clients = crowds.SelectMany(crowd => crowd.Clients).ToList();
            EachCrowd(crowd =>
                crowd.RunUntil(() => crowd.Clients.All(client => client.IsReady || client.IsDisconnected), JoinSeconds)
            );

            var watch = Stopwatch.StartNew();
            var busyBefore = servers.Select(server => server.ProcessorTime).ToList();
            EachCrowd(crowd => crowd.Play(seconds));
            var cores = servers.Select((server, i) => (server.ProcessorTime - busyBefore[i]) / watch.Elapsed).ToList();
            EachCrowd(crowd => crowd.RunUntil(() => crowd.Lost == 0, DrainSeconds));
            var outage = outageSeconds > 0 ? Outage(redis, servers[0], crowds, outageSeconds) : null;

            var held = servers.Select(server => clients.Count(client => client.Server == server.Address)).ToList();
            var perCore = held.Select((count, i) => count / Math.Max(cores[i], 1e-6)).ToList();
            double spread = (perCore.Max() - perCore.Min()) / perCore.Average();
            int dropped = clients.Count(client => !client.IsReady);
            int misordered = clients.Sum(client => client.Misordered);
            long lost = crowds.Sum(crowd => crowd.Lost);
            return Verdict.Print(
                new
                {
                    Servers = serverCount,
                    Clients = clients.Count,
                    Dropped = dropped,
                    Delivered = clients.Sum(client => client.Received),
                    Lost = lost,
                    Misordered = misordered,
                    DelayMsP50 = crowds.Max(crowd => crowd.DelayMs(0.5)),
                    DelayMsP99 = crowds.Max(crowd => crowd.DelayMs(0.99)),
                    ClientsHeld = held,
                    ServerCores = cores.Select(core => Math.Round(core, 2)),
                    ClientsPerCore = perCore.Select(value => Math.Round(value)),
                    ClientsPerCoreSpread = Math.Round(spread, 3),
                    ServerMegabytes = servers.Select(server => server.PeakBytes / (1024 * 1024)),
                    RedisOutage = outage,
                },
                isSound: dropped == 0
                    && lost == 0
                    && misordered == 0
                    && spread <= 0.1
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
            foreach (var crowd in crowds)
                crowd?.Dispose();
            servers.ForEach(server => server.Dispose());
        }
    }

    /// <summary>
    /// Stops Redis while the rooms play on, with a player who keeps asking for a quick game meanwhile, then starts it
    /// afresh, empty, and measures how soon that player gets a room.
    /// </summary>
    private static RedisOutage Outage(RedisProcess redis, ServerProcess server, LoadCrowd[] crowds, int seconds)
    {
        using var probe = new RegionProbe(server.Address, isAsking: false);
        for (var until = probe.Now + 10; probe.Now < until && !probe.IsInLobby; Thread.Sleep(5))
            probe.Step();
        redis.Stop();
        probe.IsAsking = true;
        var playing = Task.Run(() =>
            Parallel.ForEach(
                crowds,
                new ParallelOptions { MaxDegreeOfParallelism = crowds.Length },
                crowd => crowd.Play(seconds)
            )
        );
        while (!playing.IsCompleted)
        {
            probe.Step();
            Thread.Sleep(5);
        }
        redis.Start();
        using var after = new RegionProbe(server.Address, isAsking: true);
        for (var until = after.Now + 30; after.Now < until && after.JoinedAt is null; Thread.Sleep(5))
            after.Step();
        Parallel.ForEach(crowds, crowd => crowd.RunUntil(() => crowd.Lost == 0, DrainSeconds));
        return new RedisOutage(
            seconds,
            probe.Refusals,
            Math.Round(probe.SlowestRefusalMs),
            after.JoinedAt is { } joined ? Math.Round(joined, 1) : -1,
            crowds.Sum(crowd => crowd.Lost),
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
