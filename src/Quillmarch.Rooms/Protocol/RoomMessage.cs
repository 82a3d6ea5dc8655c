namespace Quillmarch.Rooms.Protocol;

/// <summary>Something that one member tells the others. The server reads everything but the payload.</summary>
public readonly record struct RoomMessage(MessageKind Kind, int View, ReadOnlyMemory<byte> Payload, double SentTime)
{
    /// <summary>The sender's actor number, stamped by the server.</summary>
    public int Sender { get; init; }

    /// <summary>What the sender was when it sent, stamped by the server.</summary>
    public SenderRights Rights { get; init; }

    /// <param name="lastTime">The previous message's time on this connection, in milliseconds: only the step travels.</param>
    internal void Write(PacketWriter writer, ref long lastTime)
    {
        var time = WriteUntilTime(writer);
        writer.WriteLong(time - lastTime);
        lastTime = time;
    }

    /// <summary>Writes what comes before the time, which is counted from the packet's last message; returns the time.</summary>
    internal long WriteUntilTime(PacketWriter writer)
    {
        writer.WriteInt((int)Kind);
        writer.WriteInt(ViewIds.CreatorOf(View));
        writer.WriteInt(ViewIds.SerialOf(View));
        writer.WriteBytes(Payload.Span);
        return (long)Math.Round(SentTime * 1000);
    }

    internal static RoomMessage Read(PacketReader reader, ref long lastTime) =>
        new(
            reader.ReadEnum<MessageKind>(),
            ViewIds.Of(reader.ReadInt(0, ViewIds.MaxCreator), reader.ReadInt(0, ViewIds.MaxSerial)),
            reader.ReadBytes(Limits.PayloadSize),
            (lastTime += reader.ReadLong()) / 1000.0
        );
}

public enum MessageKind
{
    Call,

    /// <summary>A call that the room also hands to later joiners, for as long as its view lives.</summary>
    KeptCall,
    Stream,

    /// <summary>Goes to every member, the sender too.</summary>
    Event,
    CachedEvent,
    Create,
    CreateRoomObject,
    Destroy,
}

[Flags]
public enum SenderRights
{
    None = 0,

    /// <summary>The view's owner, or the master if the view is the room's.</summary>
    Authority = 1,
    Master = 2,
}

/// <summary>Whom a call can be sent to, apart from one member's actor number.</summary>
public static class Receivers
{
    public const int Others = 0;
    public const int Master = -1;
}
