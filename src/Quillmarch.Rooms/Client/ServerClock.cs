namespace Quillmarch.Rooms.Client;

/// <summary>Estimates the server's clock and the round trip from pings.</summary>
internal sealed class ServerClock
{
    private const int Window = 16;

    /// <summary>The first pings follow each other quickly, to have a good estimate by the time a match starts.</summary>
    private const int QuickSamples = 8;

    /// <summary>By what share the clock may run fast or slow while it makes up an error.</summary>
    private const double MaxSlew = 0.1;

    private readonly double[] roundTrips = new double[Window];
    private readonly double[] offsets = new double[Window];
    private int samples;
    private int pings;
    private double nextPingAt = double.NegativeInfinity;
    private double bestOffset;
    private double offset;
    private double lastRead;

    public bool IsSet => samples > 0;

    /// <summary>The median of the recent round trips, in seconds.</summary>
    public double RoundTrip { get; private set; }

    public bool TakePingTurn(double now)
    {
        if (now < nextPingAt)
            return false;
        nextPingAt = now + (++pings < QuickSamples ? 0.15 : 1);
        return true;
    }

    public void AddSample(double sentAt, double serverTime, double arrivedAt)
    {
        var slot = samples++ % Window;
        roundTrips[slot] = Math.Max(arrivedAt - sentAt, 0);
        offsets[slot] = serverTime - (arrivedAt - roundTrips[slot] / 2);

        // The quickest round trip waited least in queues, so its two halves are the most alike.
        var count = Math.Min(samples, Window);
        Span<double> sorted = stackalloc double[count];
        roundTrips.AsSpan(0, count).CopyTo(sorted);
        sorted.Sort();
        bestOffset = offsets[Array.IndexOf(roundTrips, sorted[0])];
        RoundTrip = sorted[count / 2];
        if (samples == 1)
            (offset, lastRead) = (bestOffset, arrivedAt);
    }

    /// <summary>The server's time. Corrections are spread out, so that it never stops or runs backwards.</summary>
    public double Read(double now)
    {
        var step = Math.Max(now - lastRead, 0) * MaxSlew;
        offset += Math.Clamp(bestOffset - offset, -step, step);
        lastRead = now;
        return now + offset;
    }
}
