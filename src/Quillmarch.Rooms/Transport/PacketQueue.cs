using System.Buffers;

namespace Quillmarch.Rooms.Transport;

/// <summary>Copies of packets, each with its time of arrival, in pooled buffers.</summary>
internal sealed class PacketQueue
{
    private readonly Queue<(byte[] Buffer, int Length, double Time, double Stamp)> packets = new();
    private byte[]? lent;

    public int Bytes { get; private set; }

    public void Add(ReadOnlySpan<byte> packet, double time) => Add(packet, time, time);

    /// <param name="stamp">A second time that the packet carries: when it reached a socket, say.</param>
    public void Add(ReadOnlySpan<byte> packet, double time, double stamp)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(packet.Length);
        packet.CopyTo(buffer);
        packets.Enqueue((buffer, packet.Length, time, stamp));
        Bytes += packet.Length;
    }

    /// <summary>Takes the first packet if it has arrived by <paramref name="now"/>. It is valid until the next call.</summary>
    public bool TryTake(double now, out ReadOnlyMemory<byte> packet, out double time) =>
        TryTake(now, out packet, out time, out _);

    public bool TryTake(double now, out ReadOnlyMemory<byte> packet, out double time, out double stamp)
    {
        (packet, time, stamp) = (default, 0, 0);
        if (!packets.TryPeek(out var next) || next.Time > now)
            return false;

        if (lent is not null)
            ArrayPool<byte>.Shared.Return(lent);
        packets.Dequeue();
        Bytes -= next.Length;
        (lent, packet, time, stamp) = (next.Buffer, next.Buffer.AsMemory(0, next.Length), next.Time, next.Stamp);
        return true;
    }
}
