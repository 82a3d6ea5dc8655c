namespace Quillmarch.Rooms.Transport;

/// <summary>One client's line to a <see cref="MemoryNetwork"/>.</summary>
public sealed class MemoryLink : IConnector
{
    private readonly MemoryNetwork network;

    internal MemoryLink(MemoryNetwork network)
    {
        this.network = network;
        ClockOffset = network.Random.NextDouble() * 1000;
    }

    public double Now => network.Now + ClockOffset;

    /// <summary>What UDP would have carried to this client: headers, acknowledgements and resends included.</summary>
    public long BytesReceived { get; internal set; }

    public long BytesSent { get; internal set; }

    /// <summary>No two machines' clocks start together.</summary>
    internal double ClockOffset { get; }

    internal double CutAt { get; private set; } = double.PositiveInfinity;

    /// <summary>Pulls the cable: nothing passes any more, and both ends find out by timing out.</summary>
    public void Cut() => CutAt = Math.Min(CutAt, network.Now);

    public IConnection Connect(string address)
    {
        var connection = new MemoryConnection(network, this);
        network.Add(connection);
        return connection;
    }
}
