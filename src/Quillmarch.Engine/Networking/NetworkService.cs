using Quillmarch.Rooms.Client;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>
/// The room service as scripts see it. Requests return at once and are answered in a later frame, through the callbacks
/// of <see cref="NetworkComponent"/>. See docs/networking.md.
/// </summary>
public sealed class NetworkService : EngineSystem
{
    private readonly List<(ConfigurationFetch Fetch, Action<string?> Completed)> fetches = [];
    private readonly PacketWriter eventWriter = new();
    private readonly PacketReader eventReader = new();
    private double lastRealTime;
    private long lastSendTick;
    private long lastStreamTick;

    // What one player's messages have been dropped for, so that a flood of them costs one line of the log.
    private readonly HashSet<(int Sender, string Subject)> warned = [];

    // A guest that has lost its room must not take over the match for the frames until it leaves the scene.
    private bool wasGuestInScene;

    internal NetworkService(GameEngine engine)
        : base(engine)
    {
        Client = new RoomClient(new RoomListener(this));
        Views = new ViewRegistry(this);
        Calls = new RemoteCalls(this);
        Streams = new StateStreams(this);
        Region = engine.Options.DefaultRegion;

        // A master that quits must not take the room's objects with it as its own copies are torn down.
        engine.Quitting.Add(Views.Clear);
    }

    public ConnectionState State => Client.State;

    /// <summary>Offline mode counts as connected.</summary>
    public bool IsConnected => State is not (ConnectionState.Disconnected or ConnectionState.Connecting);
    public bool IsConnecting => State == ConnectionState.Connecting;
    public bool IsInLobby => State is ConnectionState.InLobby or ConnectionState.Joining;
    public bool IsInRoom => State == ConnectionState.InRoom;

    /// <summary>In offline mode a room exists on this device only. Switching gives up any connection or room, quietly.</summary>
    public bool IsOffline
    {
        get => Client.IsOffline;
        set => Client.SetOffline(value);
    }

    public Room? Room => Client.Room;
    public NetworkPlayer LocalPlayer => Client.LocalPlayer;
    public NetworkPlayer Master => Room?.Master ?? LocalPlayer;

    /// <summary>Also true outside any room, where this client is on its own.</summary>
    public bool IsMaster => Room?.Master.IsLocal ?? !wasGuestInScene;

    /// <summary>The room's shared clock, in seconds. It stands still within a frame, and is set anew on connecting.</summary>
    public double NetworkTime { get; private set; } = 1000;

    /// <summary>Milliseconds to the server and back; 0 offline.</summary>
    public int Ping => (int)(Client.RoundTrip * 1000);
    public int PlayersOnline => Client.PlayersOnline;

    /// <summary>The region connected to last.</summary>
    public Region Region { get; private set; }

    /// <summary>The answer to the latest <see cref="FindFriends"/>.</summary>
    public IReadOnlyList<FriendInfo> Friends => Client.Friends;

    /// <summary>Batches sent per second while in a room.</summary>
    public int SendRate
    {
        get;
        set => field = Math.Clamp(value, 1, 60);
    } = 16;

    /// <summary>State-stream updates per second, at most one for each batch.</summary>
    public int SerializationRate
    {
        get;
        set => field = Math.Clamp(value, 1, 60);
    } = 8;

    public Signal<NetworkEvent> EventReceived { get; } = new();

    internal RoomClient Client { get; }
    internal ViewRegistry Views { get; }
    internal RemoteCalls Calls { get; }
    internal StateStreams Streams { get; }

    /// <summary>The short texts that calls and creations have brought, so that a name sent again makes no new string.</summary>
    internal KeptTexts ReceivedTexts { get; } = new();

    /// <summary>Connects and enters the lobby, where only players of the same game version meet.</summary>
    /// <param name="regionCode">A place in <see cref="EngineOptions.Regions"/>; with none, or no such, the default region.</param>
    public void Connect(string gameVersion, int? regionCode = null)
    {
        if (State != ConnectionState.Disconnected && !IsOffline)
            return;
        Region = RegionOf(regionCode);
        Client.Connect(Engine.Options.Connector, Region.Address, gameVersion);
    }

    public Region RegionOf(int? regionCode) =>
        Engine.Options.Regions.ElementAtOrDefault(regionCode ?? -1) ?? Engine.Options.DefaultRegion;

    /// <summary>Leaves the room and the server, or offline mode.</summary>
    public void Disconnect() => Client.Disconnect();

    /// <summary>Creates a room and enters it; offline, before returning. The server names a room that has no name.</summary>
    public void CreateRoom(string name = "", RoomOptions? options = null) =>
        Client.CreateRoom(name, options ?? new RoomOptions());

    public void JoinRoom(string name) => Client.JoinRoom(name);

    /// <param name="filter">Conditions on the rooms' lobby properties, such as <c>C0 &gt; 4 AND C0 &lt; 6</c>.</param>
    public void JoinRandomRoom(string lobby = "", string filter = "", MatchmakingMode mode = MatchmakingMode.Fill) =>
        Client.JoinRandomRoom(lobby, filter, mode);

    public void FindFriends(IReadOnlyList<string> userIds) => Client.FindFriends(userIds);

    /// <summary>Writes entries over the room's, here at once. Master only.</summary>
    public void SetRoomProperties(RoomProperties changes) => Client.SetProperties(changes);

    /// <summary>Hands the master role to another player. Master only.</summary>
    public void SetMaster(NetworkPlayer heir)
    {
        Client.SetMaster(heir);
        NoteRole();
    }

    /// <summary>Loads a scene on every client of the room, later joiners too, after the current step. Master only.</summary>
    public void LoadScene(string name)
    {
        if (!IsMaster)
            return;
        if (Engine.Scenes.CanLoad(name))
            Client.LoadScene(name);
        Engine.Scenes.Load(name);
    }

    public NetworkView? FindView(int id) => Views.Find(id);

    /// <summary>Creates an object that this client owns on every client. Here it has woken when this returns.</summary>
    public SceneObject Instantiate(
        Template template,
        Vector3 position,
        Quaternion rotation,
        params ReadOnlySpan<object?> creationData
    ) => Views.Create(MessageKind.Create, template, position, rotation, creationData);

    /// <summary>Creates an object that the room owns. Master only: null for anyone else.</summary>
    public SceneObject? InstantiateRoomObject(
        Template template,
        Vector3 position,
        Quaternion rotation,
        params ReadOnlySpan<object?> creationData
    ) => IsMaster ? Views.Create(MessageKind.CreateRoomObject, template, position, rotation, creationData) : null;

    /// <summary>Destroys the object of the nearest view on every client. Does nothing but on its owner or the master.</summary>
    public void Destroy(ScenePart part)
    {
        if (part.GetInParent<NetworkView>() is not { } view)
            part.Object.Destroy();
        else if (view.IsMine || IsMaster || view.Id == 0)
            Views.Destroy(view);
    }

    /// <summary>Destroys every object that was created over the network; those placed in the scene stay. Master only.</summary>
    public void DestroyAll()
    {
        if (IsMaster)
            Views.DestroyCreated();
    }

    /// <summary>Raises <see cref="EventReceived"/> on every client, this one too: offline at once, else by way of the server.</summary>
    /// <param name="cached">Whether players who join later in this scene receive it too.</param>
    public void RaiseEvent(byte code, ReadOnlySpan<object?> content, bool cached = false)
    {
        eventWriter.Clear();
        eventWriter.WriteInt(code);
        NetworkValues.Write(eventWriter, content);
        var message = Stamp(cached ? MessageKind.CachedEvent : MessageKind.Event, 0, eventWriter.Written);
        if (IsInRoom && !IsOffline)
            Client.Send(message);
        else
            DeliverEvent(message with { Sender = 0, Rights = SenderRights.Master });
    }

    /// <summary>Reports the default region's remote configuration in a later frame: JSON text, or null if there is none.</summary>
    public void FetchConfiguration(Action<string?> completed) =>
        fetches.Add(
            (new ConfigurationFetch(Engine.Options.Connector, Engine.Options.DefaultRegion.Address), completed)
        );

    public override void Dispose()
    {
        Client.Dispose();
        fetches.ForEach(pending => pending.Fetch.Dispose());
    }

    /// <summary>The member with that number, or a stand-in for one who has left.</summary>
    internal NetworkPlayer PlayerOf(int actorNumber) =>
        actorNumber == LocalPlayer.ActorNumber
            ? LocalPlayer
            : Room?.FindPlayer(actorNumber) ?? new NetworkPlayer(actorNumber);

    /// <summary>
    /// Logs that a request from another player was refused, the first time only for that player and subject, so that
    /// a flood of them costs one line. The memory of it lasts to the next scene.
    /// </summary>
    public void WarnOnce(NetworkPlayer sender, string subject, string warning) =>
        WarnOnce(sender.ActorNumber, subject, warning);

    internal void WarnOnce(int sender, string subject, string warning)
    {
        if (warned.Add((sender, subject)))
            Engine.Log.Warning(warning);
    }

    internal RoomMessage Stamp(MessageKind kind, int view, ReadOnlyMemory<byte> payload) =>
        new(kind, view, payload, NetworkTime) { Sender = LocalPlayer.ActorNumber };

    internal void DeliverEvent(in RoomMessage message)
    {
        byte code = WireType.Read<byte>(eventReader.Open(message.Payload), this);
        var content = NetworkValues.Read(eventReader, this);
        EventReceived.Raise(
            new NetworkEvent(code, content, message.Sender, message.Rights.HasFlag(SenderRights.Master))
        );
    }

    protected internal override void BeginFrame()
    {
        NetworkTime = Client.ReadServerTime() ?? NetworkTime + (Engine.Time.Real - lastRealTime);
        lastRealTime = Engine.Time.Real;
        Client.Receive();
        NoteRole();
        PollFetches();
    }

    protected internal override void EndFrame()
    {
        Calls.SendLatest();

        // Ticks are counted on the shared clock: a room's batches then reach the server together and share packets.
        // A scene load leaves at once, so that the others load alongside this client and not after it.
        if (IsInRoom && !Client.IsBetweenScenes && !TakeTick(ref lastSendTick, SendRate))
            return;
        if (TakeTick(ref lastStreamTick, SerializationRate))
            Streams.Send(isAnyoneListening: Room?.Players.Count > 1);
        Client.Flush();
    }

    protected internal override void OnSceneUnloading()
    {
        Views.Clear();
        Calls.OnSceneUnloading();
        warned.Clear();
    }

    protected internal override void OnSceneBuilt(IReadOnlyList<SceneObject> roots)
    {
        wasGuestInScene = false;
        NoteRole();
        Client.EnterScene();
        Views.AddPlaced(roots);
    }

    private void NoteRole()
    {
        if (Room is not null)
            wasGuestInScene = !IsMaster;
    }

    private bool TakeTick(ref long last, int rate)
    {
        long previous = last;
        last = (long)(NetworkTime * rate);
        return last != previous;
    }

    private void PollFetches()
    {
        for (int i = fetches.Count - 1; i >= 0; i--)
        {
            var (fetch, completed) = fetches[i];
            if (!fetch.Poll(out var configuration))
                continue;
            fetches.RemoveAt(i);
            fetch.Dispose();
            completed(configuration);
        }
    }
}
