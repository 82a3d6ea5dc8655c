using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Playtest;

/// <summary>Some servers and a number of clients for them, the first of whom reach the servers in turn.</summary>
/// <param name="First">The number of the share's first client among all, a multiple of the room size.</param>
internal sealed record CrowdShare(IReadOnlyList<string> Addresses, int Clients, int First);

/// <summary>
/// The honest clients of a load test, spread over load processes of their own, each driving whole rooms, so that a
/// room's delay is measured inside one process and the generator does not set the figures it measures.
/// </summary>
internal sealed class LoadFleet : IDisposable
{
    /// <summary>What one load process drives with its steps running on time (see docs/hosting.md).</summary>
    public const int ClientsPerProcess = 500;

    /// <summary>
    /// What the load processes need for each thousand clients on Linux, so that a server given cores of its own does not
    /// leave them too few: they take about 1.0 to 1.1 (docs/testing.md), and on cores that they fill their steps run
    /// late. With this much, 5,000 clients and a server of four workers, on eight cores of its own, fit in 15.
    /// </summary>
    private const double CoresPerThousand = 1.4;

    /// <summary>The pace at which the whole fleet's clients arrive.</summary>
    private const double SecondsBetweenArrivals = 0.002;

    private readonly List<CrowdProcess> processes = [];

    /// <param name="processCount">How many load processes, or null to have one for each few hundred clients.</param>
    /// <param name="cores">The cores that the load processes may run on, as <c>taskset</c> lists them, or null for any.</param>
    public LoadFleet(IReadOnlyList<CrowdShare> shares, int? processCount = null, string? cores = null)
    {
        int total = shares.Sum(share => share.Clients);
        int count = Math.Max(processCount ?? ProcessesFor(total), shares.Count);
        try
        {
            foreach (var share in shares)
            {
                int mine = Math.Max(1, (int)Math.Round((double)count * share.Clients / total));
                foreach (var (first, clients) in Split(share.Clients, mine))
                    processes.Add(
                        new CrowdProcess(
                            share.Addresses,
                            clients,
                            share.First + first,
                            SecondsBetweenArrivals * count,
                            cores
                        )
                    );
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Processes => processes.Count;

    /// <summary>The load processes, and this one, which holds any hostile clients.</summary>
    public IEnumerable<int> ProcessIds => processes.Select(process => process.Id).Append(Environment.ProcessId);

    /// <summary>The processor time that the load processes have taken so far.</summary>
    public TimeSpan ProcessorTime => processes.Aggregate(TimeSpan.Zero, (sum, process) => sum + process.ProcessorTime);

    /// <summary>Waits until every client is in its full room, or has given up.</summary>
    public CrowdFigures Join(double atMostSeconds) => Ask("join", atMostSeconds);

    public CrowdFigures Play(double seconds) => Ask("play", seconds);

    /// <summary>Waits until every message sent has arrived.</summary>
    public CrowdFigures Drain(double atMostSeconds) => Ask("drain", atMostSeconds);

    public void Dispose() => processes.ForEach(process => process.Dispose());

    /// <summary>The cores that the load processes of this many clients need.</summary>
    public static int CoresFor(int clients) => (int)Math.Ceiling(clients * CoresPerThousand / 1000);

    /// <summary>A load process for each few hundred clients, but no more than there are cores.</summary>
    public static int ProcessesFor(int clients) =>
        Math.Clamp((clients + ClientsPerProcess - 1) / ClientsPerProcess, 1, Environment.ProcessorCount);

    /// <summary>The first client and the number of clients of each part, in whole rooms, as even as rooms allow.</summary>
    public static IEnumerable<(int First, int Clients)> Split(int clients, int parts)
    {
        int rooms = (clients + LoadCrowd.RoomSize - 1) / LoadCrowd.RoomSize;
        parts = Math.Clamp(parts, 1, Math.Max(rooms, 1));
        for (int part = 0; part < parts; part++)
        {
            int first = rooms * part / parts * LoadCrowd.RoomSize;
            int end = Math.Min(rooms * (part + 1) / parts * LoadCrowd.RoomSize, clients);
            yield return (first, end - first);
        }
    }

    /// <summary>Every process is asked at once, so that they all play over the same time.</summary>
    private CrowdFigures Ask(string command, double seconds)
    {
        processes.ForEach(process => process.Send($"{command} {seconds.ToString(CultureInfo.InvariantCulture)}"));
        return CrowdFigures.Sum([.. processes.Select(process => process.Read())]);
    }

    /// <summary>The hidden verb that a load process runs: it takes its commands one a line, and answers each with its figures.</summary>
    public static Command CreateVerb()
    {
        var servers = new Option<string[]>("--server") { Required = true };
        var clients = new Option<int>("--clients") { Required = true };
        var first = new Option<int>("--first");
        var arrivals = new Option<double>("--seconds-between-arrivals") { DefaultValueFactory = _ => 0.002 };
        var verb = new Command(CrowdProcess.Verb, "One load process of `load`, driven through its standard input.")
        {
            servers,
            clients,
            first,
            arrivals,
        };
        verb.Hidden = true;
        verb.SetAction(arguments =>
        {
            using var crowd = new LoadCrowd(
                arguments.GetValue(servers)!,
                arguments.GetValue(clients),
                arguments.GetValue(first),
                arguments.GetValue(arrivals)
            );
            while (Console.ReadLine()?.Split(' ') is [var command, var text])
            {
                double seconds = double.Parse(text, CultureInfo.InvariantCulture);
                switch (command)
                {
                    case "join":
                        crowd.RunUntil(
                            () => crowd.Clients.All(client => client.IsReady || client.IsDisconnected),
                            seconds
                        );
                        break;
                    case "play":
                        crowd.Play(seconds);
                        break;
                    case "drain":
                        crowd.RunUntil(() => crowd.Lost == 0, seconds);
                        break;
                    default:
                        return 2;
                }
                Console.WriteLine(CrowdProcess.Answer + JsonSerializer.Serialize(crowd.Figures()));
            }
            return 0;
        });
        return verb;
    }
}

/// <summary>A load process, which is Playtest itself running the hidden verb.</summary>
internal sealed class CrowdProcess : IDisposable
{
    public const string Verb = "load-crowd";
    public const string Answer = "figures ";

    private readonly Process process;

    public CrowdProcess(
        IReadOnlyList<string> addresses,
        int clients,
        int first,
        double secondsBetweenArrivals,
        string? cores
    )
    {
        string[] arguments =
        [
            Verb,
            .. addresses.SelectMany(address => new[] { "--server", address }),
            "--clients",
            clients.ToString(CultureInfo.InvariantCulture),
            "--first",
            first.ToString(CultureInfo.InvariantCulture),
            "--seconds-between-arrivals",
            secondsBetweenArrivals.ToString(CultureInfo.InvariantCulture),
        ];
        // A published Playtest may carry its own runtime, and then runs only as itself.
        var playtest = typeof(CrowdProcess).Assembly;
        var (program, line) =
            Path.GetFileNameWithoutExtension(Environment.ProcessPath) == playtest.GetName().Name
                ? CoreLayout.On(cores, Environment.ProcessPath!, arguments)
                : CoreLayout.On(cores, "dotnet", [playtest.Location, .. arguments]);
        var start = new ProcessStartInfo(program, line);
        (start.RedirectStandardInput, start.RedirectStandardOutput) = (true, true);
        process = CoreLayout.Start(start, cores is null ? CoreLayout.SharedNiceness : CoreLayout.Niceness);
    }

    public int Id => process.Id;

    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;
        }
    }

    public void Send(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
    }

    public CrowdFigures Read()
    {
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(Answer, StringComparison.Ordinal))
                return JsonSerializer.Deserialize<CrowdFigures>(line[Answer.Length..])!;
        throw new InvalidOperationException($"A load process stopped, with exit code {ExitCode()}.");
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
                process.Kill();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    private string ExitCode() =>
        process.WaitForExit(TimeSpan.FromSeconds(5))
            ? process.ExitCode.ToString(CultureInfo.InvariantCulture)
            : "none yet";
}
