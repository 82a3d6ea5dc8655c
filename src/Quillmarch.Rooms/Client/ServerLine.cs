namespace Quillmarch.Rooms.Client;

/// <summary>One connection to a server, with everything that starts afresh when a client connects again.</summary>
internal sealed class ServerLine(IConnector connector, string address) : IDisposable
{
    /// <summary>How long a server may take over its first answer.</summary>
    private const double AnswerSeconds = 9;

    private readonly IConnection connection = connector.Connect(address);
    private readonly double startedAt = connector.Now;
    private long lastTime;
    private bool hasAnswered;

    public Outbox Outbox => field ??= new Outbox(connection.Send);

    public PacketReader Reader { get; } = new();

    public ServerClock Clock { get; } = new();

    public double Now => connector.Now;

    public string Address => address;

    public bool IsOpen => connection.IsOpen;

    /// <summary>When the packet now being read arrived.</summary>
    public double ArrivedAt { get; private set; }

    public DisconnectReason? ClosedBecause =>
        connection.ClosedBecause
        ?? (!hasAnswered && Now > startedAt + AnswerSeconds ? DisconnectReason.Unreachable : null);

    /// <summary>Moves to the next notice, whose values then follow in <see cref="Reader"/>.</summary>
    public bool TryRead(out Notice notice)
    {
        notice = default;
        while (Reader.AtEnd)
        {
            if (!connection.TryReceive(out var packet, out var arrivedAt))
                return false;
            Reader.Open(packet);
            (hasAnswered, ArrivedAt) = (true, arrivedAt);
        }
        notice = Reader.ReadEnum<Notice>();
        return true;
    }

    public RoomMessage ReadMessage() =>
        RoomMessage.Read(Reader, ref lastTime) with
        {
            Sender = Reader.ReadInt(1, ViewIds.MaxCreator),
            Rights = (SenderRights)Reader.ReadInt(0, (int)(SenderRights.Authority | SenderRights.Master)),
        };

    public void Flush()
    {
        if (IsOpen)
            Outbox.Flush();
    }

    public void Dispose()
    {
        Flush();
        connection.Dispose();
    }
}
