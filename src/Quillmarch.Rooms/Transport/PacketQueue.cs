using System.Buffers;

namespace Quillmarch.Rooms.Transport;

/// <summary>Copies of packets, each with its time of arrival, in pooled buffers.</summary>
internal sealed class PacketQueue
{
    private readonly Queue<(byte[] Buffer, int Length, double Time)> packets = new();
    private byte[]? lent;

    public int Bytes { get; private set; }

    public void Add(ReadOnlySpan<byte> packet, double time)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(packet.Length);
        packet.CopyTo(buffer);
        packets.Enqueue((buffer, packet.Length, time));
        Bytes += packet.Length;
    }

    /// <summary>Takes the first packet if it has arrived by <paramref name="now"/>. It is valid until the next call.</summary>
    public bool TryTake(double now, out ReadOnlyMemory<byte> packet, out double time)
    {
        (packet, time) = (default, 0);
        if (!packets.TryPeek(out var next) || next.Time > now)
            return false;

        if (lent is not null)
            ArrayPool<byte>.Shared.Return(lent);
        packets.Dequeue();
        Bytes -= next.Length;
        (lent, packet, time) = (next.Buffer, next.Buffer.AsMemory(0, next.Length), next.Time);
        return true;
    }
}
