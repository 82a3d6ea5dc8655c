using System.Buffers.Binary;
using System.Diagnostics;
using Quillmarch.Rooms.Client;
using Quillmarch.Rooms.Model;
using Quillmarch.Rooms.Protocol;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>A room client that sends what a fighting player does, and checks what its room-mates send.</summary>
internal sealed class LoadClient : IRoomListener
{
    private const double SendRate = 16;
    private const double ShotsPerSecond = 8;
    private const int ShotSize = 17;
    private const int StateSize = 28;
    private const double RetrySeconds = 0.2;

    private readonly RoomClient client;
    private readonly string roomName;
    private readonly int roomSize;
    private readonly Random random;
    private readonly Func<string, Histogram> delaysAt;
    private readonly Histogram lateness;
    private readonly Histogram readDelays;
    private readonly Histogram socketWaits;
    private readonly byte[] payload = new byte[StateSize];
    private readonly Dictionary<int, int> lastHeard = [];

    /// <summary>Players at different distances reach the server out of step, which is its hardest case.</summary>
    private readonly double phase;
    private long lastTick;
    private int sent;
    private Stamped? connection;
    private Histogram? delays;
    private JoinFailure? lastFailure;
    private double lastNow;
    private double retryAt = double.PositiveInfinity;

    /// <param name="delaysAt">
    /// Where each message from a room-mate adds its delay until it reached this client's socket, by the server that
    /// relayed it.
    /// </param>
    /// <param name="lateness">Where each step of the send schedule adds how late it ran.</param>
    /// <param name="readDelays">Where each message adds its delay until the connector read it off the socket.</param>
    /// <param name="socketWaits">Where each packet adds how long it waited in the socket for the connector's read.</param>
    public LoadClient(
        string roomName,
        int roomSize,
        Random random,
        Func<string, Histogram> delaysAt,
        Histogram lateness,
        Histogram readDelays,
        Histogram socketWaits
    )
    {
        (this.roomName, this.roomSize, this.random) = (roomName, roomSize, random);
        (this.delaysAt, this.lateness) = (delaysAt, lateness);
        (this.readDelays, this.socketWaits) = (readDelays, socketWaits);
        client = new RoomClient(this);
        phase = random.NextDouble() * 2;
    }

    public bool IsPlaying { get; set; }

    /// <summary>When the client's next tick begins: until then a step does nothing, so its driver need not call it.</summary>
    public double DueAt { get; private set; }
    public bool IsReady => client.Room?.Players.Count == roomSize;
    public bool IsDisconnected => client.State == ConnectionState.Disconnected;
    public long DeliveriesOwed => (long)sent * (roomSize - 1);
    public string? Server => client.ServerAddress;
    public long Received { get; private set; }
    public int Misordered { get; private set; }

    /// <summary>Where a client that is not in its full room stands: its connection, the players it sees, its last refusal.</summary>
    public string Standing =>
        FormattableString.Invariant(
            $"{client.State} {client.Room?.Players.Count ?? 0}/{roomSize} {lastFailure?.ToString() ?? "none"}"
        );

    /// <summary>Why the client lost its server, or null while it has not.</summary>
    public DisconnectReason? DisconnectedBecause { get; private set; }

    private int View => ViewIds.Of(client.LocalPlayer.ActorNumber, 1);

    public void Connect(IConnector connector, string address) =>
        client.Connect(new StampingConnector(connector, this), address, "load");

    /// <summary>
    /// Does nothing between ticks: what arrived meanwhile waits, stamped with its arrival, so reading it once a tick
    /// changes no figure and leaves the load process free to be on time for the clients whose tick it is. Returns the
    /// stopwatch's time of the first message that the step sent, or 0 if it sent none.
    /// </summary>
    public long Step(double now)
    {
        long tick = (long)(now * SendRate + phase);
        if (tick == lastTick)
        {
            DueAt = (tick + 1 - phase) / SendRate;
            return 0;
        }

        lastNow = now;
        client.Receive();
        if (now >= retryAt && client.State == ConnectionState.InLobby)
        {
            retryAt = double.PositiveInfinity;
            if (lastFailure == JoinFailure.NoSuchRoom)
                client.CreateRoom(roomName, new RoomOptions { MaxPlayers = roomSize });
            else
                client.JoinRoom(roomName);
        }

        // Measured from the first tick not yet served, so that a step that skips ticks counts all the time it lost.
        if (IsPlaying && lastTick > 0)
            lateness.Add((now - (lastTick + 1 - phase) / SendRate) * 1000);
        lastTick = tick;
        DueAt = (tick + 1 - phase) / SendRate;
        long stampedAt = 0;
        if (IsPlaying && tick % 2 == 0)
            stampedAt = Send(MessageKind.Stream, StateSize);
        if (IsPlaying && random.NextDouble() < ShotsPerSecond / SendRate)
            stampedAt = Send(MessageKind.Call, ShotSize) is var at && stampedAt == 0 ? at : stampedAt;
        client.Flush();
        return stampedAt;
    }

    void IRoomListener.OnLobbyJoined() => client.CreateRoom(roomName, new RoomOptions { MaxPlayers = roomSize });

    /// <summary>
    /// A room that exists is joined at once. Otherwise the client waits a moment, as a player would, for its room's
    /// creator to get there or the region's lobby to answer, and creates the room itself if there is none.
    /// </summary>
    void IRoomListener.OnJoinFailed(JoinFailure failure)
    {
        lastFailure = failure;
        if (failure == JoinFailure.NameTaken)
            client.JoinRoom(roomName);
        else
            retryAt = lastNow + RetrySeconds * (1 + random.NextDouble());
    }

    void IRoomListener.OnDisconnected(DisconnectReason reason) => DisconnectedBecause = reason;

    void IRoomListener.OnJoinedRoom() => client.Send(new RoomMessage(MessageKind.Create, View, default, 0));

    void IRoomListener.OnMessage(in RoomMessage message)
    {
        if (message.Kind == MessageKind.Create)
            return;

        Received++;
        long sentAt = BinaryPrimitives.ReadInt64LittleEndian(message.Payload.Span);
        delays ??= delaysAt(client.ServerAddress ?? "");
        delays.Add(Stopwatch.GetElapsedTime(sentAt, connection!.LastInSocket).TotalMilliseconds);
        readDelays.Add(Stopwatch.GetElapsedTime(sentAt, connection.LastArrival).TotalMilliseconds);
        int number = BinaryPrimitives.ReadInt32LittleEndian(message.Payload.Span[sizeof(long)..]);
        if (number != lastHeard.GetValueOrDefault(message.Sender) + 1)
            Misordered++;
        lastHeard[message.Sender] = number;
    }

    /// <summary>Gathers a message for the next flush, and returns the time it was stamped with.</summary>
    private long Send(MessageKind kind, int size)
    {
        var sendTime = client.ReadServerTime() ?? 0;
        long now = Stopwatch.GetTimestamp();
        BinaryPrimitives.WriteInt64LittleEndian(payload, now);
        BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(sizeof(long)), ++sent);
        client.Send(new RoomMessage(kind, View, payload.AsMemory(0, size), sendTime));
        return now;
    }

    /// <summary>
    /// Hands the client its connection with the times at which the packet now being read reached the socket and came
    /// off it, so that the delay leaves out however long this process then took to get round to the client, and where
    /// the system stamps arrivals, the wait for the connector's read too.
    /// </summary>
    private sealed class StampingConnector(IConnector connector, LoadClient owner) : IConnector
    {
        public double Now => connector.Now;

        public IConnection Connect(string address) =>
            owner.connection = new Stamped(connector, connector.Connect(address), owner.socketWaits);
    }

    private sealed class Stamped(IConnector connector, IConnection connection, Histogram socketWaits) : IConnection
    {
        /// <summary>The stopwatch's time at the connector's zero, found once: both clocks are the stopwatch's.</summary>
        private long? zero;

        /// <summary>When the packet came off the socket, on the stopwatch's scale, as the senders stamp their messages.</summary>
        public long LastArrival { get; private set; }

        /// <summary>When it reached the socket, on the same scale; when it came off it, where the system does not say.</summary>
        public long LastInSocket { get; private set; }

        public bool IsOpen => connection.IsOpen;

        public DisconnectReason? ClosedBecause => connection.ClosedBecause;

        public void Send(ReadOnlySpan<byte> packet) => connection.Send(packet);

        public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
        {
            if (!connection.TryReceive(out packet, out arrivedAt))
                return false;
            zero ??= Stopwatch.GetTimestamp() - (long)(connector.Now * Stopwatch.Frequency);
            LastArrival = zero.Value + (long)(arrivedAt * Stopwatch.Frequency);
            var inSocket = connection is ISocketArrivals stamps ? stamps.LastInSocket : arrivedAt;
            LastInSocket = zero.Value + (long)(inSocket * Stopwatch.Frequency);
            socketWaits.Add((arrivedAt - inSocket) * 1000);
            return true;
        }

        public void Dispose() => connection.Dispose();
    }
}
