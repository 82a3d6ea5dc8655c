using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Quillmarch.Server;

namespace Playtest;

/// <summary>The room server as a process of its own, on a free loopback port.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    /// <param name="workers">The server's threads for rooms, or null for its default.</param>
    /// <param name="lobby">The region's shared lobby, or null for a server on its own.</param>
    /// <param name="cores">The cores that it may run on, as <c>taskset</c> lists them, or null for any.</param>
    public ServerProcess(int? workers = null, string? lobby = null, string? cores = null)
    {
        string[] arguments =
        [
            typeof(ServerCommand).Assembly.Location,
            "--address",
            "127.0.0.1",
            "--port",
            "0",
            "--max-connections",
            "65535",
            .. workers is { } count
                ? ["--workers", count.ToString(CultureInfo.InvariantCulture)]
                : Array.Empty<string>(),
            .. lobby is null ? Array.Empty<string>() : ["--lobby", lobby],
        ];
        var (program, line) = CoreLayout.On(cores, "dotnet", arguments);
        var start = new ProcessStartInfo(program, line) { RedirectStandardOutput = true };
        if (lobby is not null)
            start.Environment["QUILLMARCH_REGION_SECRET"] = RegionSecret;
        process = CoreLayout.Start(start, CoreLayout.Niceness);
        var listening = Regex.Match(process.StandardOutput.ReadLine() ?? "", @"Listening on (\S+)");
        if (!listening.Success)
        {
            Dispose();
            throw new InvalidOperationException("The room server did not start.");
        }
        Address = listening.Groups[1].Value;

        // A log that nobody reads would fill its pipe and stall the server; the lines that matter are kept.
        var budget = Regex.Match(process.StandardOutput.ReadLine() ?? "", @"budget of (\d+) MB");
        BudgetMegabytes = budget.Success ? long.Parse(budget.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        _ = Task.Run(Read);
    }

    /// <summary>Made up afresh for each run, as a region's servers share one secret and nobody else knows it.</summary>
    private static readonly string RegionSecret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

    public string Address { get; }

    public int Id => process.Id;
    public long BudgetMegabytes { get; }

    /// <summary>Sessions that joined a room on another worker than the one whose socket holds their connection.</summary>
    public int HandedOver { get; private set; }

    /// <summary>Warnings that the server logged: long ticks and refusals for the memory budget.</summary>
    public List<string> Warnings { get; } = [];

    public int WarningCount
    {
        get
        {
            lock (Warnings)
                return Warnings.Count;
        }
    }

    public List<string> FirstWarnings
    {
        get
        {
            lock (Warnings)
                return [.. Warnings.Take(3)];
        }
    }

    /// <summary>Disconnections that the server logged, by their reason.</summary>
    public Dictionary<string, int> Disconnections { get; } = [];
    public TimeSpan ProcessorTime => Refreshed().TotalProcessorTime;

    /// <summary>The part of <see cref="ProcessorTime"/> that the system spent in its calls.</summary>
    public TimeSpan SystemTime => Refreshed().PrivilegedProcessorTime;

    /// <summary>
    /// How long the threads that carry its rooms' traffic have so far run, and stood ready to run while the processor ran
    /// something else, as the system's scheduler counts it (Linux); null where it does not tell. Such a thread left
    /// waiting reads more at each turn and spends less on each message, so a server short of processor seems to carry
    /// more per core than it would with a core to itself. A room thread that runs or waits all the time is saturated:
    /// what it spends is then all it could, not what its clients need.
    /// </summary>
    public (TimeSpan Running, TimeSpan Waiting)? RoomThreads
    {
        get
        {
            var tasks = $"/proc/{process.Id}/task";
            if (!Directory.Exists(tasks))
                return null;
            long running = 0,
                waiting = 0;
            foreach (var task in Directory.EnumerateDirectories(tasks))
            {
                try
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("Room ", StringComparison.Ordinal))
                        continue;
                    var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    running += long.Parse(fields[0], CultureInfo.InvariantCulture);
                    waiting += long.Parse(fields[1], CultureInfo.InvariantCulture);
                }
                catch (IOException) { }
            }
            return (TimeSpan.FromTicks(running / 100), TimeSpan.FromTicks(waiting / 100));
        }
    }

    public long PeakBytes => Refreshed().PeakWorkingSet64;

    /// <summary>Stops the server; safe to call again, and from another thread, as on an interrupt.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        process.Kill();
        process.Dispose();
    }

    private int disposed;

    private void Read()
    {
        var reason = new Regex(@"disconnected: (\w+)");
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lock (Warnings)
            {
                if (line.Contains("warn:", StringComparison.Ordinal))
                    Warnings.Add(line);
                else if (line.Contains("through its connection on worker", StringComparison.Ordinal))
                    HandedOver++;
                else if (line.Contains("packets relayed", StringComparison.Ordinal))
                    Console.Error.WriteLine($"server: {line.Trim()}");
                else if (reason.Match(line) is { Success: true } match)
                    Disconnections[match.Groups[1].Value] = Disconnections.GetValueOrDefault(match.Groups[1].Value) + 1;
            }
        }
    }

    private Process Refreshed()
    {
        process.Refresh();
        return process;
    }
}
