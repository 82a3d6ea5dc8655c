namespace Quillmarch.Tests;

/// <summary>
/// What a piece of work allocates on this thread once it is warm. The runtime does some work of its own on whatever
/// thread it finds, now and then (on a busy machine, a few kilobytes in one frame out of hundreds, with no collection and
/// nothing compiled on that thread), and those bytes are counted as the test's. They fall in one round, while what the
/// work itself allocates falls in every round, so the least of several rounds is the work's own.
/// </summary>
public static class SteadyState
{
    /// <summary>The fewest bytes that one of the rounds allocated; every round runs, so the work done is always the same.</summary>
    public static long LeastBytes(int rounds, Action round)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
