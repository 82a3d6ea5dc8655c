namespace Quillmarch.Game.Net;

/// <summary>
/// The state and clock of the match, decided by the master and mirrored by everyone. Every map has one. It also moves
/// the room on to its next map, and tells every networked script when a player joins.
/// </summary>
public sealed class NetMatchManager : NetBehaviour
{
    public enum MatchState
    {
        WaitingForPlayers,
        WaitingForMatchStart,
        Playing,
        Finished,
    }

    private const int PlayersToStart = 2;
    private const float ResultsSeconds = 5;
    private const float JoinNoticeSeconds = 3;

    public static readonly Signal<MatchState> OnBeforeMatchStateChangedEvent = new();
    public static readonly Signal<MatchState> OnMatchStateChangedEvent = new();
    public static readonly Signal<int> OnCountdownToMatchStartChangedEvent = new();

    /// <summary>Raised on every client that was in the room already.</summary>
    public static readonly Signal<NetworkPlayer> OnPlayerConnectedEvent = new();

    /// <summary>The length of the match in seconds; the game mode writes its own here.</summary>
    public float maxMatchTime = 60;

    /// <summary>When play began, on the network clock; negative while that is not known.</summary>
    [NotAuthored]
    public double matchStartTime = -1;

    [Authored]
    private MatchState _currentMatchState = MatchState.Playing;

    /// <summary>The change being announced. A listener may ask for it again, as a deciding point at the whistle does.</summary>
    private MatchState? announcedState;

    /// <summary>Null outside a map.</summary>
    public static NetMatchManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    public MatchState CurrentMatchState
    {
        get => _currentMatchState;
        set
        {
            if (_currentMatchState == value || announcedState == value)
                return;

            announcedState = value;
            OnBeforeMatchStateChangedEvent.Raise(value);
            announcedState = null;
            _currentMatchState = value;
            Publish(RPC_SyncMatchState, value);
            OnMatchStateChangedEvent.Raise(value);
        }
    }

    public int CountdownToMatchStart
    {
        get;
        set
        {
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncCountDownToMatchStart, value);
            OnCountdownToMatchStartChangedEvent.Raise(value);
        }
    } = 1000;

    /// <summary>The share of the match that has been played, 0 to 1.</summary>
    public float GetMatchProgressFactor => Mix.Clamp01((float)GetMatchTime() / maxMatchTime);

    /// <summary>Seconds since play began.</summary>
    public double GetMatchTime() =>
        CurrentMatchState == MatchState.WaitingForPlayers || matchStartTime < 0
            ? 0
            : Network.NetworkTime - matchStartTime;

    /// <summary>Moves the room to the next map of its rotation. Master only.</summary>
    public void ChangeMap()
    {
        if (!Network.IsMaster || Engine.Scenes.IsLoading)
            return;

        string current = Engine.Scenes.ActiveName;
        string next = MapRotation.After(current);
        Network.DestroyAll();
        if (MapRotation.IsSameMap(next, current))
            GameManager.RestartCurrentOnlineLevel();
        else
            Network.LoadScene(next);
    }

    /// <summary>The master sends more often, since it also speaks for the bots and the mode's objects.</summary>
    public void SetSendRate()
    {
        if (Network.IsMaster)
            (Network.SendRate, Network.SerializationRate) = (18, 9);
        else
            NetConnectionManager.UseRemoteSendRates();
    }

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;
        WhileAlive(Engine.PauseChanged, OnApplicationPause);
    }

    protected override void OnEnable() => WhileEnabled(OnMatchStateChangedEvent, ReactTo);

    protected override void OnStart()
    {
        GameManager.InitLevel();
        if (!Network.IsInRoom)
        {
            // A map that was started on its own is played offline.
            Network.IsOffline = true;
            NetConnectionManager.SetIdentity(SaveUtility.GetNetPlayerName());
            Network.CreateRoom(NetConnectionManager.GenerateRandomRoomID(), new RoomOptions { MaxPlayers = 10 });
        }

        if (Network.IsMaster)
            ReactTo(CurrentMatchState);
        Time.Scale = 1;
        Physics.IgnoreLayers(Layers.npc, Layers.player, true);
        SetSendRate();
    }

    protected override void OnUpdate()
    {
        if (!Network.IsMaster)
            return;

        CurrentMatchState = CurrentMatchState switch
        {
            MatchState.WaitingForPlayers when NetPlayer.playersInScene.Count >= PlayersToStart =>
                MatchState.WaitingForMatchStart,
            MatchState.WaitingForMatchStart => MatchState.Playing,
            MatchState.Playing when (float)GetMatchTime() > maxMatchTime => MatchState.Finished,
            var unchanged => unchanged,
        };
    }

    protected override void OnPlayerJoined(NetworkPlayer player)
    {
        OnPlayerConnectedEvent.Raise(player);
        if (NetInGameUI.Instance.Exists())
        {
            string notice = player.NickName + "NetMatchNotifications.PlayerJoinedTheGame".Localize();
            NetInGameUI.ShowNotification(notice, Color.White, JoinNoticeSeconds, playSound: true);
        }

        Publish(RPC_SyncCountDownToMatchStart, CountdownToMatchStart, player);
        Publish(RPC_SyncMatchState, CurrentMatchState, player);
        Publish(RPC_SyncMatchStartTime, matchStartTime, player);
    }

    protected override void OnMasterSwitched(NetworkPlayer master)
    {
        if (Network.IsMaster)
            TakeOver();
        SetSendRate();
    }

    protected override void OnDisconnected(DisconnectReason reason)
    {
        if (Engine.Scenes.ActiveName == GameManager.MainMenuScene)
            return;

        Engine.Scenes.Load(GameManager.MainMenuScene);
        NetConnectionManager.ExplainDisconnection(reason);
    }

    private void ReactTo(MatchState state)
    {
        if (state == MatchState.Finished)
        {
            StartRoutine(EndMatch());
        }
        else if (state == MatchState.Playing)
        {
            NetPlayer.LocalPlayer.OrNull()?.Get<NetSpawnable>()?.Spawn();
            if (Network.IsMaster)
                StartClock();
        }
    }

    private void TakeOver()
    {
        if (CurrentMatchState == MatchState.Finished)
            ChangeMap();
        else if (CurrentMatchState != MatchState.Playing)
            CurrentMatchState = MatchState.Playing;
        else if (matchStartTime <= 0)
            StartClock();
    }

    private void StartClock()
    {
        matchStartTime = Network.NetworkTime;
        Publish(RPC_SyncMatchStartTime, matchStartTime);
    }

    private IEnumerator<Wait> EndMatch()
    {
        GarageManager.Instance.OrNull()?.Object.SetActive(false);
        NetInGameUI.Instance.OrNull()?.ShowUI(false);
        yield return Wait.Seconds(ResultsSeconds);
        while (!Network.IsMaster)
            yield return Wait.Seconds(1);
        ChangeMap();
    }

    /// <summary>A master that nobody is looking at must not hold up the room.</summary>
    private void OnApplicationPause(bool isPaused)
    {
        if (!isPaused || Network.IsOffline || !Network.IsMaster)
            return;

        if (Network.Room is { Players.Count: > 1 } room)
            Network.SetMaster(room.PlayerAfter(room.Master));
        Network.Disconnect();
    }

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncMatchState(MatchState state) => CurrentMatchState = state;

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncCountDownToMatchStart(int countdown) => CountdownToMatchStart = countdown;

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncMatchStartTime(double startTime) => matchStartTime = startTime;
}
