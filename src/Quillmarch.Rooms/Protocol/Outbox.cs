namespace Quillmarch.Rooms.Protocol;

/// <summary>Gathers the messages for one connection, so that many share a packet and arrive together.</summary>
/// <param name="started">Told when a message goes into an empty outbox, so that its owner knows to send it in time.</param>
internal sealed class Outbox(Action<ReadOnlySpan<byte>> send, Action? started = null)
{
    /// <summary>Leaves room below the packet limit for the largest message there is.</summary>
    private const int FullAt = Limits.PacketSize / 4;

    private readonly PacketWriter writer = new();
    private long lastTime;

    public bool IsEmpty => writer.Length == 0;

    public PacketWriter Begin(Request request) => Begin((int)request);

    public PacketWriter Begin(Notice notice) => Begin((int)notice);

    /// <summary>A client's message, on its way to the server.</summary>
    public void Post(in RoomMessage message, int receiver)
    {
        message.Write(Begin(Request.Relay), ref lastTime);
        writer.WriteInt(receiver);
    }

    /// <summary>A stamped message, on its way from the server.</summary>
    public void Forward(in RoomMessage message)
    {
        message.Write(Begin(Notice.Relay), ref lastTime);
        writer.WriteInt(message.Sender);
        writer.WriteInt((int)message.Rights);
    }

    public void Flush()
    {
        if (IsEmpty)
            return;
        send(writer.Written.Span);
        writer.Clear();
    }

    private PacketWriter Begin(int operation)
    {
        if (writer.Length >= FullAt)
            Flush();
        if (writer.Length == 0)
            started?.Invoke();
        writer.WriteInt(operation);
        return writer;
    }
}
