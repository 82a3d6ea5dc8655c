namespace Quillmarch.Rooms.Protocol;

/// <summary>The other side sent something that it must not.</summary>
public sealed class ProtocolException(string message, DisconnectReason reason = DisconnectReason.BadMessage)
    : Exception(message)
{
    public DisconnectReason Reason { get; } = reason;
}
