namespace Quillmarch.Rooms.Server;

/// <summary>
/// What the whole server may hold of what its clients make it keep: rooms, connections and kept entries, each by an
/// estimate of its size. Past the limit new ones are refused, while what is held already stays. Any thread may use it.
/// </summary>
public sealed class MemoryBudget(long limit)
{
    /// <summary>About what a connection holds on the server and in its transport, with nothing kept.</summary>
    public const int PerConnection = 64 * 1024;

    /// <summary>About what an empty room holds.</summary>
    public const int PerRoom = 4 * 1024;

    private long used;
    private long refusals;

    public long Limit => limit;

    public long Used => Interlocked.Read(ref used);

    /// <summary>Refusals since the server started.</summary>
    public long Refusals => Interlocked.Read(ref refusals);

    /// <summary>A quarter of the memory that this process may use.</summary>
    public static long Default => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 4;

    public bool TryTake(long bytes)
    {
        if (Interlocked.Add(ref used, bytes) <= limit)
            return true;
        Interlocked.Add(ref used, -bytes);
        Interlocked.Increment(ref refusals);
        return false;
    }

    /// <summary>Takes what must be held whatever the limit, such as what a running room needs to go on.</summary>
    public void Take(long bytes) => Interlocked.Add(ref used, bytes);

    public void Give(long bytes) => Interlocked.Add(ref used, -bytes);
}
