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

    /// <summary>The command line that runs a program on these cores only, with every thread it starts.</summary>
    public static (string Program, string[] Arguments) On(
        string? cores,
        string program,
        IEnumerable<string> arguments
    ) => cores is null ? (program, [.. arguments]) : ("taskset", ["-c", cores, program, .. arguments]);

    private static string List(int first, int count) =>
        count == 1
            ? first.ToString(CultureInfo.InvariantCulture)
            : FormattableString.Invariant($"{first}-{first + count - 1}");
}
