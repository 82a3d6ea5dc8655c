using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>A component whose fast-changing state its view streams from the authority to everyone else.</summary>
public interface IStreamed
{
    /// <summary>Writes the state or reads it, the same types in the same order both ways.</summary>
    void OnSerializeState(NetworkStream stream);
}

/// <summary>One update of a view's state, being written on its authority or read on another client.</summary>
public sealed class NetworkStream
{
    private readonly NetworkService network;
    private readonly PacketWriter writer = new();
    private readonly PacketReader reader = new();

    internal NetworkStream(NetworkService network) => this.network = network;

    public bool IsWriting { get; private set; }

    /// <summary>The network time at which the state was written.</summary>
    public double SentTime { get; private set; }

    internal ReadOnlyMemory<byte> Written => writer.Written;

    public void Write<T>(T value) => WireType.Write(writer, value);

    public T Read<T>() => WireType.Read<T>(reader, network);

    internal void BeginWriting()
    {
        writer.Clear();
        (IsWriting, SentTime) = (true, network.NetworkTime);
    }

    internal void BeginReading(in RoomMessage message)
    {
        reader.Open(message.Payload);
        (IsWriting, SentTime) = (false, message.SentTime);
    }
}
