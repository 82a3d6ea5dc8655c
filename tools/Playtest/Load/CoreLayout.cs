using System.Diagnostics;
using System.Globalization;

namespace Playtest;

/// <summary>
/// Which cores each process of a region's load test may run on, so that every server has the same share of the
/// processor however many there are: each server has cores of its own, and the load processes and Redis share the rest.
/// The machine's other work still runs where it likes; <see cref="ServerProcess.RoomThreads"/> tells how much it stood
/// in a server's way.
/// </summary>
internal sealed record CoreLayout(IReadOnlyList<string> Servers, string Rest)
{
    /// <summary>What the rest must keep at least, for the load processes and Redis.</summary>
    private const int RestAtLeast = 3;

    public static CoreLayout Of(int servers, int coresEach)
    {
        if (!OperatingSystem.IsLinux())
            throw new InvalidOperationException("Giving each server cores of its own needs Linux.");
        int cores = Environment.ProcessorCount;
        if (!Fits(servers, coresEach, cores))
            throw new InvalidOperationException(
                $"{servers} servers of {coresEach} cores leave fewer than {RestAtLeast} of the {cores} for the load."
            );
        return Lay(servers, coresEach, cores);
    }

    /// <summary>The layout where the machine has room for it, and null, for no layout at all, where it has not.</summary>
    /// <param name="restAtLeast">The cores that the load needs, where that is more than the least the rest keeps.</param>
    public static CoreLayout? TryOf(int servers, int coresEach, int restAtLeast = 0) =>
        OperatingSystem.IsLinux() && Fits(servers, coresEach, Environment.ProcessorCount, restAtLeast)
            ? Lay(servers, coresEach, Environment.ProcessorCount)
            : null;

    internal static bool Fits(int servers, int coresEach, int cores, int restAtLeast = 0) =>
        coresEach > 0 && servers * coresEach <= cores - Math.Max(RestAtLeast, restAtLeast);

    private static CoreLayout Lay(int servers, int coresEach, int cores) =>
        new(
            [.. Enumerable.Range(0, servers).Select(s => List(s * coresEach, coresEach))],
            List(servers * coresEach, cores - servers * coresEach)
        );

    /// <summary>
    /// The niceness that a region's processes run at on their cores, the most the ordinary scheduler gives, and that a
    /// server runs at wherever it runs. The system shares the processor out between sessions first, each session's
    /// processes as one, and a niceness counts only among the processes of a session; so each process starts a session
    /// of its own, and that session is given its niceness. The machine's other work then yields a server's core
    /// whenever the server is ready, and moves elsewhere, so that a server gets the same core alone in a region of any
    /// size. Where the system refuses it, as for a user without the right, they run as usual, and the figures say so.
    /// </summary>
    public const int Niceness = -20;

    /// <summary>
    /// The niceness of a load process that shares the cores with the servers: the servers' sessions, at
    /// <see cref="Niceness"/>, then have a core whenever they are ready, as on a host of their own, and the load takes
    /// what they leave before the machine's other work does.
    /// </summary>
    public const int SharedNiceness = 0;

    /// <summary>
    /// The command line that runs a program in a session of its own, on these cores only with every thread it starts,
    /// or anywhere with no cores; elsewhere than on Linux, the program as it is.
    /// </summary>
    public static (string Program, string[] Arguments) On(
        string? cores,
        string program,
        IEnumerable<string> arguments
    ) =>
        !OperatingSystem.IsLinux() ? (program, [.. arguments])
        : cores is null ? ("setsid", [program, .. arguments])
        : ("setsid", ["taskset", "-c", cores, program, .. arguments]);

    /// <summary>
    /// Starts a command line of <see cref="On"/>, and gives its session the niceness once it has one: given before, it
    /// would go to this process's session.
    /// </summary>
    public static Process Start(ProcessStartInfo start, int niceness)
    {
        var process = Process.Start(start)!;
        if (!OperatingSystem.IsLinux())
            return process;
        var own = SessionOf(Environment.ProcessId);
        for (var wait = Stopwatch.StartNew(); wait.Elapsed.TotalSeconds < 5 && !process.HasExited; Thread.Sleep(1))
        {
            if (SessionOf(process.Id) is not { } session || session == own)
                continue;
            try
            {
                File.WriteAllText($"/proc/{process.Id}/autogroup", niceness.ToString(CultureInfo.InvariantCulture));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
            break;
        }
        return process;
    }

    /// <summary>The niceness of a running process's session, or null where the system does not tell.</summary>
    public static int? NicenessOf(int process) =>
        Autogroup(process) is [_, "nice", var nice] ? int.Parse(nice, CultureInfo.InvariantCulture) : null;

    private static string? SessionOf(int process) => Autogroup(process) is [var name, ..] ? name : null;

    /// <summary>The system's line for a process's session: its name, then <c>nice N</c>.</summary>
    private static string[] Autogroup(int process)
    {
        try
        {
            return File.ReadAllText($"/proc/{process}/autogroup").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string List(int first, int count) =>
        count == 1
            ? first.ToString(CultureInfo.InvariantCulture)
            : FormattableString.Invariant($"{first}-{first + count - 1}");
}
