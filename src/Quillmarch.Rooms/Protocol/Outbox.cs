namespace Quillmarch.Rooms.Protocol;

/// <summary>Gathers the messages for one connection, so that many share a packet and arrive together.</summary>
internal sealed class Outbox(Action<ReadOnlySpan<byte>> send)
{
    /// <summary>Leaves room below the packet limit for the largest message there is.</summary>
    private const int FullAt = Limits.PacketSize / 4;

    private readonly PacketWriter _writer = new();
    private long _lastTime;

    public PacketWriter Begin(Request request) => Begin((int)request);

    public PacketWriter Begin(Notice notice) => Begin((int)notice);

    /// <summary>A client's message, on its way to the server.</summary>
    public void Post(in RoomMessage message, int receiver)
    {
        message.Write(Begin(Request.Relay), ref _lastTime);
        _writer.WriteInt(receiver);
    }

    /// <summary>A stamped message, on its way from the server.</summary>
    public void Forward(in RoomMessage message)
    {
        message.Write(Begin(Notice.Relay), ref _lastTime);
        _writer.WriteInt(message.Sender);
        _writer.WriteInt((int)message.Rights);
    }

    public void Flush()
    {
        if (_writer.Length == 0)
            return;
        send(_writer.Written.Span);
        _writer.Clear();
    }

    private PacketWriter Begin(int operation)
    {
        if (_writer.Length >= FullAt)
            Flush();
        _writer.WriteInt(operation);
        return _writer;
    }
}
