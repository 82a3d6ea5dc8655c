namespace Quillmarch.Rooms.Client;

/// <summary>
/// A client of the room service, which in offline mode stands in for the server too. Requests return at once and leave
/// with the next <see cref="Flush"/>; the listener hears the answers during <see cref="Receive"/>.
/// </summary>
public sealed class RoomClient(IRoomListener listener) : IDisposable
{
    private const int SoleActorNumber = 1;

    /// <summary>A server sends a client on to the one that holds its room; only a fault would send it on again.</summary>
    private const int MaxRedirects = 2;

    private readonly Queue<Action> pendingNotices = new();
    private ServerLine? server;
    private IConnector? connector;
    private string gameVersion = "";

    /// <summary>The room that this client asked to create, while the request is under way.</summary>
    private (string Name, RoomOptions Options)? creating;
    private int redirects;

    // Scene loads are numbered. The master moves on before the server confirms, and every client takes a while to load.
    private int sceneConfirmed;
    private int sceneWanted;
    private int sceneEntered;

    public ConnectionState State { get; private set; }

    public bool IsOffline => server is null && State != ConnectionState.Disconnected;

    public NetworkPlayer LocalPlayer { get; } = new(SoleActorNumber, isLocal: true);

    public Room? Room { get; private set; }

    /// <summary>Players of this game version on the server.</summary>
    public int PlayersOnline { get; private set; }

    /// <summary>Why the server last turned down a message of ours, as it said; null if it never has.</summary>
    public string? LastRefusal { get; private set; }

    public IReadOnlyList<FriendInfo> Friends { get; private set; } = [];

    /// <summary>The server that this client is connected to: in a region, the one that holds its room.</summary>
    public string? ServerAddress => server?.Address;

    /// <summary>Seconds to the server and back.</summary>
    public double RoundTrip => server?.Clock.RoundTrip ?? 0;

    /// <summary>Whether the room has moved to a scene that this client has yet to enter.</summary>
    public bool IsBetweenScenes => sceneEntered != sceneWanted;

    private bool IsMaster => Room?.Master == LocalPlayer;

    private Outbox? RoomOutbox => Room is null ? null : server?.Outbox;

    /// <summary>The server's clock, or null while there is no server.</summary>
    public double? ReadServerTime() => server is { Clock.IsSet: true } ? server.Clock.Read(server.Now) : null;

    /// <summary>Does nothing while connected to a server already.</summary>
    public void Connect(IConnector connector, string address, string gameVersion)
    {
        if (server is not null)
            return;
        Reset(ConnectionState.Connecting);
        (this.connector, this.gameVersion) = (connector, gameVersion);
        server = Open(address);
    }

    public void Disconnect(DisconnectReason reason = DisconnectReason.ByClient)
    {
        if (State == ConnectionState.Disconnected)
            return;
        Reset(ConnectionState.Disconnected);
        pendingNotices.Enqueue(() => listener.OnDisconnected(reason));
    }

    /// <summary>Switching gives up the connection or the offline room without reporting a disconnection.</summary>
    public void SetOffline(bool offline)
    {
        if (offline != IsOffline)
            Reset(offline ? ConnectionState.Offline : ConnectionState.Disconnected);
    }

    /// <param name="name">Empty to have the server pick one.</param>
    public void CreateRoom(string name, RoomOptions options)
    {
        if (State == ConnectionState.Offline)
        {
            var room = Room = new Room(name, options, [LocalPlayer], LocalPlayer);
            State = ConnectionState.InRoom;
            pendingNotices.Enqueue(() =>
            {
                if (Room == room)
                    listener.OnJoinedRoom();
            });
        }
        else if (BeginJoin(Request.CreateRoom, listener.OnJoinFailed) is { } request)
        {
            request.WriteName(name);
            options.Write(request);
            creating = (name, options);
        }
    }

    public void JoinRoom(string name) => BeginJoin(Request.JoinRoom, listener.OnJoinFailed)?.WriteName(name);

    public void JoinRandomRoom(string lobby, string filter, MatchmakingMode mode)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(filter.Length, Limits.FilterLength);
        if (BeginJoin(Request.JoinRandomRoom, listener.OnRandomJoinFailed) is not { } request)
            return;
        request.WriteName(lobby);
        request.WriteString(filter);
        request.WriteInt((int)(Enum.IsDefined(mode) ? mode : MatchmakingMode.Fill));
    }

    public void FindFriends(IReadOnlyList<string> userIds) =>
        server?.Outbox.Begin(Request.FindFriends).WriteNames(userIds);

    /// <summary>Writes entries over the room's. Master only.</summary>
    public void SetProperties(RoomProperties changes)
    {
        if (!IsMaster)
            return;
        Room!.Properties = Room.Properties.Copy(changes);
        if (RoomOutbox is { } outbox)
            Room.Properties.Write(outbox.Begin(Request.SetProperties));
    }

    /// <summary>Master only. The role is given up at once, so this client never acts on a right that it has lost.</summary>
    public void SetMaster(NetworkPlayer heir)
    {
        if (!IsMaster || heir == LocalPlayer || Room!.FindPlayer(heir.ActorNumber) != heir)
            return;
        RoomOutbox?.Begin(Request.SetMaster).WriteInt(heir.ActorNumber);
        Room.Master = heir;
        pendingNotices.Enqueue(() => listener.OnMasterSwitched(heir));
    }

    /// <summary>Moves the room to a scene, or starts its scene afresh. Master only; false for anyone else.</summary>
    public bool LoadScene(string scene)
    {
        if (!IsMaster)
            return false;
        RoomOutbox?.Begin(Request.LoadScene).WriteName(scene);
        sceneWanted++;
        return true;
    }

    /// <summary>To be called when the old scene is gone, and before anything in the new one can send.</summary>
    public void EnterScene()
    {
        if (!IsBetweenScenes)
            return;
        sceneEntered = sceneWanted;
        RoomOutbox?.Begin(Request.SceneEntered).WriteInt(sceneEntered);
    }

    /// <param name="receiver">For a plain call: an actor number, or one of <see cref="Receivers"/>.</param>
    public void Send(in RoomMessage message, int receiver = Receivers.Others)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(message.Payload.Length, Limits.PayloadSize);
        if (!IsBetweenScenes)
            RoomOutbox?.Post(message, receiver);
    }

    /// <summary>Sends everything gathered since the last flush, as one batch.</summary>
    public void Flush()
    {
        if (server is not { IsOpen: true } line)
            return;
        if (line.Clock.TakePingTurn(line.Now))
            line.Outbox.Begin(Request.Ping).WriteDouble(line.Now);
        line.Flush();
    }

    /// <summary>Tells the listener everything that has happened, stopping short at a change of scene.</summary>
    public void Receive()
    {
        TellPendingNotices();
        try
        {
            while (server is { } line && !IsBetweenScenes && line.TryRead(out var notice))
                Handle(notice, line);
        }
        catch (ProtocolException fault)
        {
            Disconnect(fault.Reason);
        }

        if (server?.ClosedBecause is { } reason)
        {
            Disconnect(reason);
            TellPendingNotices();
        }
    }

    public void Dispose() => Reset(ConnectionState.Disconnected);

    private void TellPendingNotices()
    {
        for (var left = pendingNotices.Count; left > 0; left--)
            pendingNotices.Dequeue()();
    }

    private void Reset(ConnectionState state)
    {
        if (State is ConnectionState.InLobby or ConnectionState.Joining)
            pendingNotices.Enqueue(listener.OnLobbyLeft);
        server?.Dispose();
        (server, Room, State, PlayersOnline, Friends) = (null, null, state, 0, []);
        (creating, redirects) = (null, 0);
        sceneConfirmed = sceneWanted = sceneEntered = 0;
        LocalPlayer.ActorNumber = SoleActorNumber;
    }

    /// <summary>Null if no room can be asked for now. A second request while one is under way is simply ignored.</summary>
    private PacketWriter? BeginJoin(Request kind, Action<JoinFailure> fail)
    {
        if (State is ConnectionState.Joining or ConnectionState.InRoom)
            return null;
        if (State != ConnectionState.InLobby)
        {
            pendingNotices.Enqueue(() => fail(JoinFailure.NotConnected));
            return null;
        }

        (State, creating, redirects) = (ConnectionState.Joining, null, 0);
        var request = server!.Outbox.Begin(kind);
        request.WriteName(LocalPlayer.NickName);
        return request;
    }

    private void Handle(Notice notice, ServerLine line)
    {
        if (notice == Notice.Pong)
            HandlePong(line);
        else if (notice == Notice.Friends)
            HandleFriends(line.Reader);
        else if (notice == Notice.Refused)
            LastRefusal = line.Reader.ReadString(Limits.ReasonLength);
        else if (State == ConnectionState.Joining)
            HandleJoinAnswer(notice, line.Reader);
        else
            HandleInRoom(notice, line, Room ?? throw new ProtocolException($"{notice} outside a room"));
    }

    private void HandlePong(ServerLine line)
    {
        line.Clock.AddSample(line.Reader.ReadDouble(), line.Reader.ReadDouble(), line.ArrivedAt);
        PlayersOnline = line.Reader.ReadInt(0, int.MaxValue);
        if (State != ConnectionState.Connecting)
            return;
        State = ConnectionState.InLobby;
        listener.OnLobbyJoined();
    }

    private void HandleFriends(PacketReader reader)
    {
        var friends = new FriendInfo[reader.ReadInt(0, Limits.NamesPerList)];
        for (var i = 0; i < friends.Length; i++)
            friends[i] = new FriendInfo(reader.ReadName(), reader.ReadBool(), reader.ReadName());
        Friends = friends;
        listener.OnFriendListUpdated();
    }

    private void HandleJoinAnswer(Notice notice, PacketReader reader)
    {
        switch (notice)
        {
            case Notice.RoomJoined:
                Room = RoomNotices.ReadRoom(reader, LocalPlayer);
                (State, creating) = (ConnectionState.InRoom, null);
                listener.OnLobbyLeft();
                listener.OnJoinedRoom();
                break;
            case Notice.JoinFailed:
                State = ConnectionState.InLobby;
                listener.OnJoinFailed(reader.ReadEnum<JoinFailure>());
                break;
            case Notice.RandomJoinFailed:
                State = ConnectionState.InLobby;
                listener.OnRandomJoinFailed(reader.ReadEnum<JoinFailure>());
                break;
            case Notice.Redirect:
                FollowRedirect(reader.ReadName(), reader.ReadString(Limits.TicketLength));
                break;
            default:
                throw new ProtocolException($"{notice} while joining");
        }
    }

    /// <summary>
    /// Moves to the server that holds the room, still joining: the listener hears nothing of it but the usual answer.
    /// That server knows this client by its ticket, and is told again what it asked to create, if anything.
    /// </summary>
    private void FollowRedirect(string address, string ticket)
    {
        if (++redirects > MaxRedirects)
            throw new ProtocolException("too many redirects");
        server!.Dispose();
        server = Open(address);
        var request = server.Outbox.Begin(Request.Redeem);
        request.WriteName(LocalPlayer.NickName);
        request.WriteString(ticket);
        request.WriteBool(creating is not null);
        if (creating is var (name, options))
        {
            request.WriteName(name);
            options.Write(request);
        }
    }

    private ServerLine Open(string address)
    {
        var line = new ServerLine(connector!, address);
        var hello = line.Outbox.Begin(Request.Hello);
        hello.WriteName(gameVersion);
        hello.WriteName(LocalPlayer.UserId);
        return line;
    }

    private void HandleInRoom(Notice notice, ServerLine line, Room room)
    {
        switch (notice)
        {
            case Notice.Relay:
                var message = line.ReadMessage();
                if (sceneConfirmed == sceneEntered)
                    listener.OnMessage(message);
                break;
            case Notice.SceneChanged:
                sceneConfirmed = line.Reader.ReadInt(1, int.MaxValue);
                var scene = line.Reader.ReadName();
                if (sceneConfirmed > sceneWanted)
                {
                    sceneWanted = sceneConfirmed;
                    listener.OnSceneChanged(scene);
                }
                break;
            default:
                RoomNotices.Apply(notice, line.Reader, room, listener);
                break;
        }
    }
}
