using System.Diagnostics;

namespace Quillmarch.Rooms.Server;

/// <summary>
/// What one worker's messages wait for, kept by its own thread and read out now and then: from the round that read a
/// client's packet off the socket to the moment the packet that relays its message leaves for a receiver, and the time
/// between the worker's rounds, which bounds what a datagram waited to be read. Counts in tenths of a millisecond, so
/// that keeping them costs an increment a packet.
/// </summary>
internal sealed class WorkerFigures
{
    /// <summary>Waits past this go in the last bucket.</summary>
    private const int MostTenths = 10_000;

    private readonly long[] waits = new long[MostTenths + 1];
    private readonly long[] handedOverWaits = new long[MostTenths + 1];
    private readonly long[] gaps = new long[MostTenths + 1];
    private long lastRound;

    /// <summary>A packet left for a receiver; <paramref name="since"/> is when its oldest message reached the server.</summary>
    public void Sent(long since, long now, bool handedOver) =>
        (handedOver ? handedOverWaits : waits)[Tenths(now - since)]++;

    /// <summary>A round of the worker begins.</summary>
    public void Round(long now)
    {
        if (lastRound != 0)
            gaps[Tenths(now - lastRound)]++;
        lastRound = now;
    }

    /// <summary>The figures since the last call, which starts them afresh.</summary>
    public Summary Take()
    {
        var summary = new Summary(
            waits.Sum(),
            Percentile(waits, 0.5),
            Percentile(waits, 0.99),
            handedOverWaits.Sum(),
            Percentile(handedOverWaits, 0.99),
            gaps.Sum(),
            Percentile(gaps, 0.99)
        );
        Array.Clear(waits);
        Array.Clear(handedOverWaits);
        Array.Clear(gaps);
        return summary;
    }

    private static int Tenths(long stopwatchTicks) =>
        (int)Math.Clamp(stopwatchTicks * 10_000 / Stopwatch.Frequency, 0, MostTenths);

    /// <summary>The wait, in milliseconds, that this share of the counts does not exceed; 0 with none.</summary>
    internal static double Percentile(long[] counts, double share)
    {
        var total = counts.Sum();
        if (total == 0)
            return 0;
        var rank = (long)Math.Ceiling(total * share);
        long seen = 0;
        for (var i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank)
                return Math.Min(i + 1, MostTenths) / 10.0;
        }
        return MostTenths / 10.0;
    }

    /// <param name="Packets">Packets sent to players whose connection is on the room's worker.</param>
    /// <param name="HandedOver">Packets sent to players whose connection another worker serves.</param>
    public readonly record struct Summary(
        long Packets,
        double WaitMsP50,
        double WaitMsP99,
        long HandedOver,
        double HandedOverWaitMsP99,
        long Rounds,
        double RoundGapMsP99
    );
}
