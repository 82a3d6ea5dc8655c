namespace Quillmarch.Rooms.Client;

/// <summary>Estimates the server's clock and the round trip from pings.</summary>
internal sealed class ServerClock
{
    private const int Window = 16;

    /// <summary>The first pings follow each other quickly, to have a good estimate by the time a match starts.</summary>
    private const int QuickSamples = 8;

    /// <summary>By what share the clock may run fast or slow while it makes up an error.</summary>
    private const double MaxSlew = 0.1;

    private readonly double[] _roundTrips = new double[Window];
    private readonly double[] _offsets = new double[Window];
    private int _samples;
    private int _pings;
    private double _nextPingAt = double.NegativeInfinity;
    private double _bestOffset;
    private double _offset;
    private double _lastRead;

    public bool IsSet => _samples > 0;

    /// <summary>The median of the recent round trips, in seconds.</summary>
    public double RoundTrip { get; private set; }

    public bool TakePingTurn(double now)
    {
        if (now < _nextPingAt)
            return false;
        _nextPingAt = now + (++_pings < QuickSamples ? 0.15 : 1);
        return true;
    }

    public void AddSample(double sentAt, double serverTime, double arrivedAt)
    {
        var slot = _samples++ % Window;
        _roundTrips[slot] = Math.Max(arrivedAt - sentAt, 0);
        _offsets[slot] = serverTime - (arrivedAt - _roundTrips[slot] / 2);

        // The quickest round trip waited least in queues, so its two halves are the most alike.
        var count = Math.Min(_samples, Window);
        Span<double> sorted = stackalloc double[count];
        _roundTrips.AsSpan(0, count).CopyTo(sorted);
        sorted.Sort();
        _bestOffset = _offsets[Array.IndexOf(_roundTrips, sorted[0])];
        RoundTrip = sorted[count / 2];
        if (_samples == 1)
            (_offset, _lastRead) = (_bestOffset, arrivedAt);
    }

    /// <summary>The server's time. Corrections are spread out, so that it never stops or runs backwards.</summary>
    public double Read(double now)
    {
        var step = Math.Max(now - _lastRead, 0) * MaxSlew;
        _offset += Math.Clamp(_bestOffset - _offset, -step, step);
        _lastRead = now;
        return now + _offset;
    }
}
