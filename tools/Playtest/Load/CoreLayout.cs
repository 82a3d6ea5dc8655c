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
        if (!Fits(servers, coresEach))
            throw new InvalidOperationException(
                $"{servers} servers of {coresEach} cores leave fewer than {RestAtLeast} of the {cores} for the load."
            );
        return Lay(servers, coresEach, cores);
    }

    /// <summary>The layout where the machine has room for it, and null, for no layout at all, where it has not.</summary>
    public static CoreLayout? TryOf(int servers, int coresEach) =>
        OperatingSystem.IsLinux() && Fits(servers, coresEach)
            ? Lay(servers, coresEach, Environment.ProcessorCount)
            : null;

    private static bool Fits(int servers, int coresEach) =>
        coresEach > 0 && servers * coresEach <= Environment.ProcessorCount - RestAtLeast;

    private static CoreLayout Lay(int servers, int coresEach, int cores) =>
        new(
            [.. Enumerable.Range(0, servers).Select(s => List(s * coresEach, coresEach))],
            List(servers * coresEach, cores - servers * coresEach)
        );

    /// <summary>
    /// The niceness that a region's processes run at on their cores, the most the ordinary scheduler gives: the machine's
    /// other work, free to run anywhere, then yields a server's core to it whenever it is ready, and moves elsewhere,
    /// so that a server gets the same core alone in a region of any size. Where the system refuses it, as for a user
    /// without the right, they run as usual, and the figures say so.
    /// </summary>
    public const int Niceness = -20;

    /// <summary>
    /// The command line that runs a program on these cores only, with every thread it starts, at <see cref="Niceness"/>.
    /// </summary>
    public static (string Program, string[] Arguments) On(
        string? cores,
        string program,
        IEnumerable<string> arguments
    ) =>
        cores is null
            ? (program, [.. arguments])
            : (
                "nice",
                ["-n", Niceness.ToString(CultureInfo.InvariantCulture), "taskset", "-c", cores, program, .. arguments]
            );

    /// <summary>The niceness that a running process has, or null where the system does not tell.</summary>
    public static int? NicenessOf(int process)
    {
        try
        {
            // The fields after the program's name, which is in brackets and may hold spaces: the niceness is the 17th.
            var line = File.ReadAllText($"/proc/{process}/stat");
            var fields = line[(line.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[16], CultureInfo.InvariantCulture);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    private static string List(int first, int count) =>
        count == 1
            ? first.ToString(CultureInfo.InvariantCulture)
            : FormattableString.Invariant($"{first}-{first + count - 1}");
}
