namespace Quillmarch.Rooms.Transport;

/// <summary>The connector of a client that has no network: every server is unreachable.</summary>
public sealed class NoNetwork : IConnector, IConnection
{
    public double Now => 0;

    public bool IsOpen => false;

    public DisconnectReason? ClosedBecause => DisconnectReason.Unreachable;

    public IConnection Connect(string address) => this;

    public void Send(ReadOnlySpan<byte> packet) { }

    public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
    {
        (packet, arrivedAt) = (default, 0);
        return false;
    }

    public void Dispose() { }
}
