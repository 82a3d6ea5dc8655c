using System.Globalization;

namespace Playtest;

/// <summary>
/// How a set of cores spent their time, from the system's counters (Linux): running processes, delivering packets in
/// the kernel's interrupt work, given to the host, or idle. On loopback a datagram is delivered to its receiver's socket
/// by the sender's core, in that interrupt work, which the system does not count in the sender's processor time; so a
/// server's own cores show what its sends cost beyond what the process is charged.
/// </summary>
internal sealed record CoreTimes(double Tasks, double Interrupts, double Steal, double Idle)
{
    private const string Table = "/proc/stat";

    /// <summary>The counters' tick, which the system fixes at a hundredth of a second for every program.</summary>
    private const double SecondsPerTick = 0.01;

    /// <summary>The seconds so far of the cores in a list as <c>taskset</c> reads it, or null where the system does not tell.</summary>
    public static CoreTimes? Read(string cores)
    {
        if (!File.Exists(Table))
            return null;
        var wanted = Cores(cores);
        double tasks = 0,
            interrupts = 0,
            steal = 0,
            idle = 0;
        foreach (var line in File.ReadLines(Table))
        {
            // cpuN user nice system idle iowait irq softirq steal ...
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (
                fields.Length < 9
                || !fields[0].StartsWith("cpu", StringComparison.Ordinal)
                || !int.TryParse(fields[0].AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var core)
                || !wanted.Contains(core)
            )
                continue;
            double Field(int i) => long.Parse(fields[i], CultureInfo.InvariantCulture) * SecondsPerTick;
            tasks += Field(1) + Field(2) + Field(3);
            idle += Field(4) + Field(5);
            interrupts += Field(6) + Field(7);
            steal += Field(8);
        }
        return new CoreTimes(tasks, interrupts, steal, idle);
    }

    /// <summary>What the cores did between two readings, in cores over that time.</summary>
    public static CoreTimes? Between(CoreTimes? before, CoreTimes? after, TimeSpan elapsed) =>
        before is null || after is null
            ? null
            : new CoreTimes(
                (after.Tasks - before.Tasks) / elapsed.TotalSeconds,
                (after.Interrupts - before.Interrupts) / elapsed.TotalSeconds,
                (after.Steal - before.Steal) / elapsed.TotalSeconds,
                (after.Idle - before.Idle) / elapsed.TotalSeconds
            );

    /// <summary>The cores of a list such as <c>4-14</c> or <c>0,2-3</c>.</summary>
    public static HashSet<int> Cores(string list) =>
        [
            .. list.Split(',', StringSplitOptions.RemoveEmptyEntries)
                .SelectMany(part =>
                    part.Split('-') switch
                    {
                        [var one] => [Parse(one)],
                        [var first, var last] => Enumerable.Range(Parse(first), Parse(last) - Parse(first) + 1),
                        _ => throw new FormatException($"Not a list of cores: {list}"),
                    }
                ),
        ];

    private static int Parse(string number) => int.Parse(number, NumberStyles.None, CultureInfo.InvariantCulture);
}
