using System.Net;
using Quillmarch.Rooms.Client;
using Quillmarch.Rooms.Protocol;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>What a hostile client does, each staying under the server's limits.</summary>
internal enum Attack
{
    /// <summary>Keeps thousands of room objects, then creates and destroys objects as fast as it may.</summary>
    HistoryChurn,

    /// <summary>Searches at a high rate with filters that match nothing, among rooms with many shown properties.</summary>
    UnmatchedSearch,

    /// <summary>Fills what its room keeps, just short of the limits, in a room showing the most properties allowed.</summary>
    KeptDataFill,

    /// <summary>Opens connections from one address as fast as it can.</summary>
    ConnectionFlood,
}

/// <summary>A client that attacks the server beside the honest rooms, and notes what came of it.</summary>
internal sealed class HostileClient : IRoomListener
{
    private const double SearchesPerSecond = 20;
    private const int FloodPerSecond = 1000;
    private const double FloodSeconds = 4.1;
    private const int FloodKept = 64;
    private const int FillPayload = 4000;

    /// <summary>The sizes that the server counts for an entry, so that filling stays just under its limits.</summary>
    private const int EntryOverhead = 160;

    private static readonly string UnmatchedFilter = string.Join(
        " AND ",
        Enumerable.Range(0, 8).Select(i => $"P{i} = -1")
    );
    private static readonly string OverlongFilter = string.Join(
        " AND ",
        Enumerable.Range(0, 18).Select(i => $"P{i} = -1")
    );

    private readonly Attack attack;
    private readonly int number;
    private readonly RoomClient client;
    private readonly UdpConnector connector;
    private readonly string address;
    private readonly Queue<RoomClient> flood = new();
    private readonly HashSet<RoomClient> admitted = [];
    private readonly Random random;
    private readonly byte[] payload = new byte[FillPayload];
    private double nextAction;
    private double? floodStart;
    private int serial;
    private long keptBytes;
    private long roomBytes;
    private int live = 1;

    public HostileClient(int number, UdpConnector connector, string address)
    {
        (this.number, this.connector, this.address) = (number, connector, address);
        attack = (Attack)(number % 4);
        random = new Random(number);
        client = new RoomClient(this);
        client.Connect(connector.From(IPAddress.Parse($"127.2.{number / 250}.{number % 250 + 1}")), address, "load");
    }

    public Attack Attack => attack;
    public long Requests { get; private set; }
    public int Refusals { get; private set; }
    public int FloodOpened { get; private set; }
    public int FloodAdmitted => admitted.Count;
    public bool WasDropped => client.State == ConnectionState.Disconnected;

    public void Step(double now)
    {
        if (attack == Attack.ConnectionFlood)
        {
            Flood(now);
            return;
        }
        client.Receive();
        if (client.Room is null || now < nextAction)
        {
            if (attack == Attack.UnmatchedSearch && client.State == ConnectionState.InLobby && now >= nextAction)
                Search(now);
            client.Flush();
            return;
        }
        if (attack == Attack.HistoryChurn)
            Churn(now);
        else if (attack == Attack.KeptDataFill)
            Fill(now);
        client.Flush();
    }

    public void Dispose()
    {
        foreach (var flooder in flood.Concat(admitted))
            flooder.Disconnect();
    }

    void IRoomListener.OnLobbyJoined()
    {
        if (attack is Attack.HistoryChurn or Attack.KeptDataFill)
            client.CreateRoom($"HOSTILE{number}", Showing());
    }

    void IRoomListener.OnRandomJoinFailed(JoinFailure failure) => Requests++;

    void IRoomListener.OnMessage(in RoomMessage message) { }

    /// <summary>A room showing the most properties that a room may have.</summary>
    private static RoomOptions Showing()
    {
        var options = new RoomOptions
        {
            MaxPlayers = 2,
            LobbyProperties = [.. Enumerable.Range(0, Limits.Properties).Select(i => $"P{i}")],
        };
        for (var i = 0; i < Limits.Properties; i++)
            options.Properties.Set($"P{i}", i);
        return options;
    }

    private void Search(double now)
    {
        nextAction = now + 1 / SearchesPerSecond;
        client.JoinRandomRoom("", random.Next(10) == 0 ? OverlongFilter : UnmatchedFilter, MatchmakingMode.Fill);
    }

    /// <summary>Room objects up to most of what the room keeps for them, then a create and a destroy each step.</summary>
    private void Churn(double now)
    {
        nextAction = now + 0.001;
        var me = client.LocalPlayer.ActorNumber;
        if (roomBytes + EntryOverhead < Limits.KeptForRoomObjects * 9 / 10)
        {
            for (var i = 0; i < 4; i++)
            {
                roomBytes += EntryOverhead;
                Send(MessageKind.CreateRoomObject, ViewIds.Of(me, ++serial), 0);
            }
            return;
        }
        var view = ViewIds.Of(me, ViewIds.MaxSerial - live % 2);
        Send(MessageKind.Create, view, 0);
        Send(MessageKind.Destroy, view, 0);
        live++;
    }

    /// <summary>Large creations up to just under what the room keeps for a member and for its objects.</summary>
    private void Fill(double now)
    {
        nextAction = now + 0.04;
        var me = client.LocalPlayer.ActorNumber;
        var entry = FillPayload + EntryOverhead;
        if (keptBytes + entry < Limits.KeptPerMember * 95 / 100)
        {
            keptBytes += entry;
            Send(MessageKind.Create, ViewIds.Of(me, ++serial), FillPayload);
        }
        else if (roomBytes + entry < Limits.KeptForRoomObjects * 95 / 100)
        {
            roomBytes += entry;
            Send(MessageKind.CreateRoomObject, ViewIds.Of(me, ++serial), FillPayload);
        }
    }

    private void Send(MessageKind kind, int view, int size)
    {
        Requests++;
        random.NextBytes(payload.AsSpan(0, size));
        client.Send(new RoomMessage(kind, view, payload.AsMemory(0, size), 0));
        if (client.LastRefusal is not null)
            Refusals++;
    }

    /// <summary>
    /// New connections from one address, each a whole client. Those that get in are held; of those still on their way,
    /// the oldest are let go, to bound the sockets.
    /// </summary>
    private void Flood(double now)
    {
        foreach (var flooder in flood)
        {
            flooder.Receive();
            flooder.Flush();
            if (flooder.State == ConnectionState.InLobby)
                admitted.Add(flooder);
        }
        foreach (var flooder in admitted)
        {
            flooder.Receive();
            flooder.Flush();
        }
        floodStart ??= now;
        if (now < nextAction || now > floodStart + FloodSeconds)
            return;
        nextAction = now + 1.0 / FloodPerSecond;
        var opened = new RoomClient(new Silent());
        opened.Connect(connector.From(IPAddress.Parse($"127.3.0.{number % 250 + 1}")), address, "load");
        flood.Enqueue(opened);
        FloodOpened++;
        while (flood.Count > FloodKept || flood.Count > 0 && admitted.Contains(flood.Peek()))
        {
            var oldest = flood.Dequeue();
            if (!admitted.Contains(oldest))
                oldest.Disconnect();
        }
    }

    private sealed class Silent : IRoomListener { }
}
