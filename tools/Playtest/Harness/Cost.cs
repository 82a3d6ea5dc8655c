/*
 * Measures work by subtracting two readings of running totals.
 */
using System.Diagnostics;

namespace Playtest;

/// <summary>Real time, and memory allocated on this thread.</summary>
public readonly record struct Cost(double Seconds, long Bytes)
{
    public static Cost SoFar =>
        new((double)Stopwatch.GetTimestamp() / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread());

    /// <summary>
    /// Call it on the thread that took the start, since the byte counts are per thread.
    /// </summary>
    public static Cost Since(Cost start) =>
        SoFar is var now ? new(now.Seconds - start.Seconds, now.Bytes - start.Bytes) : default;
}
