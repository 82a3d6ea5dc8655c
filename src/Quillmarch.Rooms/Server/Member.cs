namespace Quillmarch.Rooms.Server;

/// <summary>A client's place in a room.</summary>
internal sealed class Member(HostedRoom room, Session session, int actorNumber, string nickName)
{
    public HostedRoom Room => room;

    public Outbox Outbox => session.Outbox;

    public int ActorNumber => actorNumber;

    /// <summary>The room's scene load that this member's messages come from.</summary>
    public int SceneNumber { get; set; }

    public void Write(PacketWriter writer)
    {
        writer.WriteInt(actorNumber);
        writer.WriteName(nickName);
        writer.WriteName(session.UserId);
    }
}
