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

    /// <summary>
    /// A stamped message, on its way from the server to many receivers, as <see cref="Forward(in RoomMessage)"/> writes
    /// it: what comes before its time and after it is the same for every receiver and written once, and only the time,
    /// counted from the last message in each outbox, is written for each.
    /// </summary>
    public void Forward(ForwardedMessage message)
    {
        Open();
        writer.WriteRaw(message.Head);
        writer.WriteLong(message.Time - lastTime);
        lastTime = message.Time;
        writer.WriteRaw(message.Tail);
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
        Open();
        writer.WriteInt(operation);
        return writer;
    }

    private void Open()
    {
        if (writer.Length >= FullAt)
            Flush();
        if (writer.Length == 0)
            started?.Invoke();
    }
}

/// <summary>A stamped message written once for all its receivers' outboxes, but for its time.</summary>
internal sealed class ForwardedMessage
{
    private readonly PacketWriter head = new();
    private readonly PacketWriter tail = new();

    public ReadOnlySpan<byte> Head => head.Written.Span;

    public ReadOnlySpan<byte> Tail => tail.Written.Span;

    /// <summary>The send time in milliseconds, as a packet counts it.</summary>
    public long Time { get; private set; }

    public ForwardedMessage Of(in RoomMessage message)
    {
        head.Clear();
        tail.Clear();
        head.WriteInt((int)Notice.Relay);
        Time = message.WriteUntilTime(head);
        tail.WriteInt(message.Sender);
        tail.WriteInt((int)message.Rights);
        return this;
    }
}
