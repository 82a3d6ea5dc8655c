/*
 * Drives one RoomClient for the tests and records what it reports. It passes itself to the client
 * both as listener and as connector: the callbacks fill the properties, and the connector call
 * lets it keep the connection, through which SendRaw writes without the client. Nothing moves
 * until Step is called.
 */
namespace Quillmarch.Rooms.Tests;

/// <summary>A client that notes what it hears, and that can also speak past the protocol's manners.</summary>
internal sealed class Guest : IRoomListener, IConnector
{
    private readonly IConnector connector;

    public Guest(IConnector connector, string name = "", string version = "1", string address = "")
    {
        // Set first, because Connect below may call back into this object for the connection. The
        // names are likewise in place before the client connects.
        this.connector = connector;
        Client = new RoomClient(this);
        Client.LocalPlayer.UserId = Client.LocalPlayer.NickName = name;
        Client.Connect(this, address, version);
    }

    public RoomClient Client { get; }
    public IConnection Wire { get; private set; } = null!;
    public List<RoomMessage> Heard { get; } = [];
    /// <summary>
    /// The latest failure of either kind of join; a later success does not clear it.
    /// </summary>
    public JoinFailure? Failure { get; private set; }
    public DisconnectReason? Disconnection { get; private set; }
    public string? Scene { get; private set; }
    public double Now => connector.Now;

    public int View(int serial) => ViewIds.Of(Client.LocalPlayer.ActorNumber, serial);

    public void Send(MessageKind kind, int view, int size = 1) =>
        Client.Send(new RoomMessage(kind, view, new byte[size], 0));

    public void SendRaw(Action<Outbox> write)
    {
        var outbox = new Outbox(Wire.Send);
        write(outbox);
        outbox.Flush();
    }

    /// <summary>
    /// Flushing last sends what the two calls before it have queued within the same step.
    /// </summary>
    public void Step()
    {
        Client.Receive();
        Client.EnterScene();
        Client.Flush();
    }

    IConnection IConnector.Connect(string address) => Wire = connector.Connect(address);

    /// <summary>
    /// Keeps its own copy of the payload, so a recorded message does not change if the receive
    /// buffer is used again.
    /// </summary>
    void IRoomListener.OnMessage(in RoomMessage message) =>
        Heard.Add(message with { Payload = message.Payload.ToArray() });

    void IRoomListener.OnJoinFailed(JoinFailure failure) => Failure = failure;

    void IRoomListener.OnRandomJoinFailed(JoinFailure failure) => Failure = failure;

    void IRoomListener.OnSceneChanged(string scene) => Scene = scene;

    void IRoomListener.OnDisconnected(DisconnectReason reason) => Disconnection = reason;
}
