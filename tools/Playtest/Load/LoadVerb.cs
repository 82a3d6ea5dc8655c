using System.CommandLine;
using System.Diagnostics;

namespace Playtest;

/// <summary>Puts match-like traffic on real server processes and measures what that costs and how it is served.</summary>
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
        var servers = new Option<ushort?>("--servers")
        {
            Description =
                "Runs a region of this many servers on one Redis of its own, and spreads the clients over them.",
        };
        var verb = new Command("load", "Match-like traffic against real server processes on loopback.")
        {
            clients,
            seconds,
            servers,
        };
        verb.SetAction(arguments =>
            arguments.GetValue(servers) is { } count
                ? RunRegion(count, arguments.GetValue(clients), arguments.GetValue(seconds))
                : Run(arguments.GetValue(clients), arguments.GetValue(seconds))
        );
        return verb;
    }

    private static int Run(int clientCount, int seconds)
    {
        using var server = new ServerProcess();
        using var crowd = new LoadCrowd([server.Address], clientCount);
        crowd.RunUntil(() => crowd.Clients.All(client => client.IsReady || client.IsDisconnected), JoinSeconds);

        var (watch, busyBefore) = (Stopwatch.StartNew(), server.ProcessorTime);
        crowd.Play(seconds);
        double serverCores = (server.ProcessorTime - busyBefore) / watch.Elapsed;
        crowd.RunUntil(() => crowd.Lost == 0, DrainSeconds);

        int dropped = crowd.Clients.Count(client => !client.IsReady);
        int misordered = crowd.Clients.Sum(client => client.Misordered);
        return Verdict.Print(
            new
            {
                Clients = clientCount,
                Dropped = dropped,
                Delivered = crowd.Clients.Sum(client => client.Received),
                crowd.Lost,
                Misordered = misordered,
                DelayMsP50 = crowd.DelayMs(0.5),
                DelayMsP99 = crowd.DelayMs(0.99),
                ServerCores = Math.Round(serverCores, 2),
                ServerMegabytes = server.PeakBytes / (1024 * 1024),
            },
            isSound: dropped == 0 && crowd.Lost == 0 && misordered == 0
        );
    }

    /// <summary>
    /// Each client first reaches the servers in turn, and ends on the one that holds its room. Sound when no client is
    /// dropped and no message lost, and the clients that each server carries per core it spends are within a tenth of
    /// one another.
    /// </summary>
    private static int RunRegion(int serverCount, int clientsPerServer, int seconds)
    {
        using var redis = new RedisProcess();
        var servers = Enumerable.Range(0, serverCount).Select(_ => new ServerProcess(redis.Lobby)).ToList();
        try
        {
            int clientCount = clientsPerServer * serverCount;
            using var crowd = new LoadCrowd([.. servers.Select(server => server.Address)], clientCount);
            crowd.RunUntil(() => crowd.Clients.All(client => client.IsReady || client.IsDisconnected), JoinSeconds);

            var watch = Stopwatch.StartNew();
            var busyBefore = servers.Select(server => server.ProcessorTime).ToList();
            crowd.Play(seconds);
            var cores = servers.Select((server, i) => (server.ProcessorTime - busyBefore[i]) / watch.Elapsed).ToList();
            crowd.RunUntil(() => crowd.Lost == 0, DrainSeconds);

            var held = servers
                .Select(server => crowd.Clients.Count(client => client.Server == server.Address))
                .ToList();
            var perCore = held.Select((count, i) => count / Math.Max(cores[i], 1e-6)).ToList();
            double spread = (perCore.Max() - perCore.Min()) / perCore.Average();
            int dropped = crowd.Clients.Count(client => !client.IsReady);
            int misordered = crowd.Clients.Sum(client => client.Misordered);
            return Verdict.Print(
                new
                {
                    Servers = serverCount,
                    Clients = clientCount,
                    Dropped = dropped,
                    Delivered = crowd.Clients.Sum(client => client.Received),
                    crowd.Lost,
                    Misordered = misordered,
                    DelayMsP50 = crowd.DelayMs(0.5),
                    DelayMsP99 = crowd.DelayMs(0.99),
                    ClientsHeld = held,
                    ServerCores = cores.Select(core => Math.Round(core, 2)),
                    ClientsPerCore = perCore.Select(value => Math.Round(value)),
                    ClientsPerCoreSpread = Math.Round(spread, 3),
                    ServerMegabytes = servers.Select(server => server.PeakBytes / (1024 * 1024)),
                },
                isSound: dropped == 0 && crowd.Lost == 0 && misordered == 0 && spread <= 0.1
            );
        }
        finally
        {
            servers.ForEach(server => server.Dispose());
        }
    }
}
