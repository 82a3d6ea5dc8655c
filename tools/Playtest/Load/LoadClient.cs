using System.Buffers.Binary;
using System.Diagnostics;
using Quillmarch.Rooms.Client;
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

    private readonly RoomClient client;
    private readonly string roomName;
    private readonly int roomSize;
    private readonly Random random;
    private readonly Action<TimeSpan> countDelay;
    private readonly byte[] payload = new byte[StateSize];
    private readonly Dictionary<int, int> lastHeard = [];

    /// <summary>Players at different distances reach the server out of step, which is its hardest case.</summary>
    private readonly double phase;
    private long lastTick;
    private int sent;

    public LoadClient(string roomName, int roomSize, Random random, Action<TimeSpan> countDelay)
    {
        (this.roomName, this.roomSize, this.random, this.countDelay) = (roomName, roomSize, random, countDelay);
        client = new RoomClient(this);
        phase = random.NextDouble() * 2;
    }

    public bool IsPlaying { get; set; }
    public bool IsReady => client.Room?.Players.Count == roomSize;
    public bool IsDisconnected => client.State == ConnectionState.Disconnected;
    public long DeliveriesOwed => (long)sent * (roomSize - 1);
    public string? Server => client.ServerAddress;
    public long Received { get; private set; }
    public int Misordered { get; private set; }

    private int View => ViewIds.Of(client.LocalPlayer.ActorNumber, 1);

    public void Connect(IConnector connector, string address) => client.Connect(connector, address, "load");

    public void Step(double now)
    {
        client.Receive();
        long tick = (long)(now * SendRate + phase);
        if (tick == lastTick)
            return;

        lastTick = tick;
        if (IsPlaying && tick % 2 == 0)
            Send(MessageKind.Stream, StateSize);
        if (IsPlaying && random.NextDouble() < ShotsPerSecond / SendRate)
            Send(MessageKind.Call, ShotSize);
        client.Flush();
    }

    void IRoomListener.OnLobbyJoined() => client.CreateRoom(roomName, new RoomOptions { MaxPlayers = roomSize });

    void IRoomListener.OnJoinFailed(JoinFailure failure) => client.JoinRoom(roomName);

    void IRoomListener.OnJoinedRoom() => client.Send(new RoomMessage(MessageKind.Create, View, default, 0));

    void IRoomListener.OnMessage(in RoomMessage message)
    {
        if (message.Kind == MessageKind.Create)
            return;

        Received++;
        countDelay(Stopwatch.GetElapsedTime(BinaryPrimitives.ReadInt64LittleEndian(message.Payload.Span)));
        int number = BinaryPrimitives.ReadInt32LittleEndian(message.Payload.Span[sizeof(long)..]);
        if (number != lastHeard.GetValueOrDefault(message.Sender) + 1)
            Misordered++;
        lastHeard[message.Sender] = number;
    }

    private void Send(MessageKind kind, int size)
    {
        BinaryPrimitives.WriteInt64LittleEndian(payload, Stopwatch.GetTimestamp());
        BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(sizeof(long)), ++sent);
        client.Send(new RoomMessage(kind, View, payload.AsMemory(0, size), client.ReadServerTime() ?? 0));
    }
}
