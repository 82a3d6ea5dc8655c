namespace Playtest;

/// <summary>How many samples fell in each tenth of a millisecond, up to ten seconds; safe to add to from many threads.</summary>
internal sealed class Histogram
{
    private const double BinMs = 0.1;
    private readonly long[] counts = new long[100_000];

    public long Count => counts.Sum();

    public void Add(double milliseconds) =>
        Interlocked.Increment(ref counts[Math.Clamp((int)(milliseconds / BinMs), 0, counts.Length - 1)]);

    public void Clear() => Array.Clear(counts);

    /// <summary>The time that this share of the samples stayed within; 0 when there are none.</summary>
    public double Milliseconds(double share)
    {
        double left = Count * share;
        return Math.Round(Math.Max(Array.FindIndex(counts, count => (left -= count) <= 0), 0) * BinMs, 1);
    }

    /// <summary>The bins that hold samples, as pairs of bin and count, which is all that another process needs.</summary>
    public long[][] ToPairs() =>
        [
            .. counts
                .Select((count, bin) => (count, bin))
                .Where(pair => pair.count > 0)
                .Select(pair => new long[] { pair.bin, pair.count }),
        ];

    public void AddPairs(IEnumerable<long[]> pairs)
    {
        foreach (var pair in pairs)
            counts[pair[0]] += pair[1];
    }

    public static Histogram Of(IEnumerable<long[][]> parts)
    {
        var sum = new Histogram();
        foreach (var pairs in parts)
            sum.AddPairs(pairs);
        return sum;
    }
}

/// <summary>
/// What one crowd of whole rooms saw: enough to add up with the other crowds of a run, its histograms bin by bin.
/// </summary>
/// <param name="Owed">The deliveries that its clients' messages owed their room-mates.</param>
/// <param name="Disconnections">Clients that lost their server, by the reason they were given.</param>
/// <param name="Held">Clients by the server that holds their room.</param>
/// <param name="DeliveredBy">Messages received, by the server that relayed them.</param>
/// <param name="Unready">Clients not in their full room, by where they stand.</param>
/// <param name="Delays">
/// From a send to its arrival in the receiver's socket, by the system's stamp where it gives one, since the last play
/// began.
/// </param>
/// <param name="DelaysBy">The delays, by the server that relayed the messages.</param>
/// <param name="Late">How far past its time each step of a playing client ran, since the last play began.</param>
/// <param name="Sending">From the stamp of a step's first message until its datagram was sent, since the last play began.</param>
/// <param name="ReadDelays">From a send until the receiver's connector read it off its socket, since the last play began.</param>
/// <param name="SocketWaits">How long each packet waited in the receiver's socket for the connector's read.</param>
internal sealed record CrowdFigures(
    int Clients,
    int Ready,
    long Delivered,
    long Owed,
    int Misordered,
    Dictionary<string, int> Disconnections,
    Dictionary<string, int> Held,
    Dictionary<string, long> DeliveredBy,
    Dictionary<string, int> Unready,
    long[][] Delays,
    Dictionary<string, long[][]> DelaysBy,
    long[][] Late,
    long[][] Sending,
    long[][] ReadDelays,
    long[][] SocketWaits
)
{
    public long Lost => Owed - Delivered;
    public int Dropped => Clients - Ready;

    public static CrowdFigures Sum(IReadOnlyCollection<CrowdFigures> parts) =>
        new(
            parts.Sum(part => part.Clients),
            parts.Sum(part => part.Ready),
            parts.Sum(part => part.Delivered),
            parts.Sum(part => part.Owed),
            parts.Sum(part => part.Misordered),
            Merge(parts.Select(part => part.Disconnections)),
            Merge(parts.Select(part => part.Held)),
            Merge(parts.Select(part => part.DeliveredBy)),
            Merge(parts.Select(part => part.Unready)),
            Histogram.Of(parts.Select(part => part.Delays)).ToPairs(),
            parts
                .SelectMany(part => part.DelaysBy)
                .GroupBy(pair => pair.Key)
                .ToDictionary(group => group.Key, group => Histogram.Of(group.Select(pair => pair.Value)).ToPairs()),
            Histogram.Of(parts.Select(part => part.Late)).ToPairs(),
            Histogram.Of(parts.Select(part => part.Sending)).ToPairs(),
            Histogram.Of(parts.Select(part => part.ReadDelays)).ToPairs(),
            Histogram.Of(parts.Select(part => part.SocketWaits)).ToPairs()
        );

    public double DelayMs(double share) => Histogram.Of([Delays]).Milliseconds(share);

    /// <summary>The delay of the messages that this server relayed; 0 if it relayed none.</summary>
    public double DelayMs(string server, double share) =>
        DelaysBy.TryGetValue(server, out var pairs) ? Histogram.Of([pairs]).Milliseconds(share) : 0;

    public double LateMs(double share) => Histogram.Of([Late]).Milliseconds(share);

    public double SendMs(double share) => Histogram.Of([Sending]).Milliseconds(share);

    public double ReadDelayMs(double share) => Histogram.Of([ReadDelays]).Milliseconds(share);

    public double SocketWaitMs(double share) => Histogram.Of([SocketWaits]).Milliseconds(share);

    private static Dictionary<string, T> Merge<T>(IEnumerable<Dictionary<string, T>> parts)
        where T : System.Numerics.INumber<T>
    {
        var sum = new Dictionary<string, T>();
        foreach (var (key, value) in parts.SelectMany(part => part))
            sum[key] = sum.GetValueOrDefault(key, T.Zero) + value;
        return sum;
    }
}
