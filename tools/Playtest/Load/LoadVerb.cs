using System.CommandLine;
using System.Diagnostics;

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
            Description = "Clients, in rooms of 10.",
            DefaultValueFactory = _ => 100,
        };
        var seconds = new Option<ushort>("--seconds")
        {
            Description = "How long they play.",
            DefaultValueFactory = _ => 10,
        };
        var verb = new Command("load", "Match-like traffic against a real server process on loopback.")
        {
            clients,
            seconds,
        };
        verb.SetAction(arguments => Run(arguments.GetValue(clients), arguments.GetValue(seconds)));
        return verb;
    }

    private static int Run(int clientCount, int seconds)
    {
        using var server = new ServerProcess();
        using var crowd = new LoadCrowd(server.Address, clientCount);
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
}
