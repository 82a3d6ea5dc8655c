using System.Diagnostics;

namespace Playtest;

/// <summary>Adds up the time and the allocations of one kind of work.</summary>
internal sealed class Meter
{
    private TimeSpan time;
    private int runs;

    public double MeanMicroseconds => Math.Round(time.TotalMicroseconds / Math.Max(runs, 1), 2);

    public long AllocatedBytes { get; private set; }

    /// <param name="count">How many runs of the work the action makes.</param>
    public void Measure(Action work, int count = 1)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        work();
        time += Stopwatch.GetElapsedTime(start);
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        runs += count;
    }
}
