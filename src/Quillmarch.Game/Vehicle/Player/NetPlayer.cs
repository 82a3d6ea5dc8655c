/*
 * Keeps a player's name, points, kills and deaths, and lists each player in static lists that
 * other code can read. OnWake names and lists it, OnStart subscribes and announces it, and
 * OnDestroy takes it out again. A death is reported by the victim's authority as a PlayerFragged
 * event, and the killer's NetPlayer answers it by raising its own counts. The count properties
 * pass through ChangeCounter, which publishes a change, and the sync calls write the same
 * properties on the receiving side, so events and rating follow there too.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Makes a character a player of the match, human or bot: its name, its score and its place in the lists.</summary>
public sealed class NetPlayer : NetBehaviour, IOnSpawn
{
    public const float invulnerabilityOnRespawnSeconds = 2;

    /// <summary>A death longer than this after the last named damage is credited to nobody.</summary>
    private const float FragCreditSeconds = 1;

    /// <summary>
    /// Put before a bot's name while the option to mark bots is on.
    /// </summary>
    private const string BotMark = "+";

    public static readonly List<NetPlayer> playersInScene = [];
    public static readonly List<NetPlayer> realPlayersInScene = [];
    public static readonly List<NetPlayer> botsInScene = [];

    public static readonly Signal<NetPlayer> OnPlayerAddedToSceneEvent = new();
    public static readonly Signal<NetPlayer> OnLocalPlayerAddedToSceneEvent = new();
    public static readonly Signal<NetPlayer> OnPlayerRemovedFromGameEvent = new();
    public static readonly Signal<NetPlayer, int> OnPointsCountChanged = new();
    public static readonly Signal<NetPlayer, int> OnKillsCountChangedEvent = new();
    public static readonly Signal<NetPlayer, bool> OnInInRespawnZoneChanged = new();

    public Label? playerNameText;
    public Picture? dominationIcon;

    private readonly RatingEstimate rating = new();
    private Routine? invulnerability;

    /// <summary>The local human's character; null once it has been destroyed.</summary>
    public static NetPlayer? LocalPlayer
    {
        get => field.OrNull();
        private set;
    }

    public int SpawnOrder => 1;
    public NetDamagable Damagable { get; private set; } = null!;
    public NetMovable Movable { get; private set; } = null!;
    public NetItemsLoader ItemsLoader { get; private set; } = null!;
    public NetSpawnable Spawnable { get; private set; } = null!;
    public NetActivator Activator { get; private set; } = null!;

    /// <summary>
    /// Being the authority is not enough, since a client can also be the authority of bots; those
    /// are room objects.
    /// </summary>
    public bool IsLocalPlayer => HasView && View is { IsMine: true, IsRoomObject: false };
    public bool IsBot => HasView && View.IsRoomObject;
    public float LastSpawnTime { get; private set; }
    public float TimeSinceLastSpawn => Time.Now - LastSpawnTime;

    public string NickName
    {
        get;
        set
        {
            field = value;
            playerNameText?.Text = value;
        }
    } = "";

    public int PointsCount
    {
        get;
        set
        {
            if (ChangeCounter(ref field, value, RPC_SyncPointsCount))
                OnPointsCountChanged.Raise(this, value);
        }
    }

    public int KillsCount
    {
        get;
        set
        {
            if (!ChangeCounter(ref field, value, RPC_SyncKillsCount))
                return;
            // The rating is recorded first, so listeners to the event run after it is up to date.
            EstimateKillsToDeathsRating();
            OnKillsCountChangedEvent.Raise(this, value);
        }
    }

    public int DeathsCount
    {
        get;
        set
        {
            if (ChangeCounter(ref field, value, RPC_SyncDeathsCount))
                EstimateKillsToDeathsRating();
        }
    }

    public bool IsInRespawnZone
    {
        get;
        set
        {
            if (Change(ref field, value))
                OnInInRespawnZoneChanged.Raise(this, value);
        }
    }

    /// <summary>
    /// Worked out from the view at each use, so OnWake and OnDestroy reach the same list without a
    /// stored choice.
    /// </summary>
    private List<NetPlayer> OwnKind => IsBot ? botsInScene : realPlayersInScene;

    public static NetPlayer? FindByViewID(int viewID) => FindByViewID<NetPlayer>(viewID);

    /// <summary>Awards points for an objective. Bots get none this way.</summary>
    public void IncreasePointsCount(int pointsToAdd)
    {
        // A bot's view has no owner, so nothing is sent for it.
        if (HasView && View.Owner is { } owner)
            Send(owner, RPC_IncreasePointsCount, pointsToAdd);
    }

    public void EstimateKillsToDeathsRating()
    {
        // Counts of other players also pass through here when they are synced, and must not enter
        // the local human's rating.
        if (IsLocalPlayer)
            rating.Record(KillsCount, DeathsCount);
    }

    public void OnSpawn()
    {
        // Set on every client where the spawn runs, while the protection below is the authority's
        // affair.
        LastSpawnTime = Time.Now;

        // A respawn during the protection starts the full 2 seconds again, and the earlier routine
        // must not end it early.
        if (IsMine)
            RestartRoutine(ref invulnerability, SpareBriefly());
    }

    protected override void OnWake()
    {
        base.OnWake();
        Damagable = Require<NetDamagable>();
        Movable = Require<NetMovable>();
        ItemsLoader = Require<NetItemsLoader>();
        Spawnable = Require<NetSpawnable>();
        Activator = Require<NetActivator>();
        if (IsLocalPlayer)
            LocalPlayer = this;

        // A view without an owner belongs to a bot, which gets a composed name. The name is set
        // before the lists are filled, so whoever finds the player there finds it named.
        NickName = View.Owner?.NickName ?? ComposeBotName();
        playersInScene.Add(this);
        OwnKind.Add(this);
    }

    protected override void OnStart()
    {
        RatingEstimate.ResetOnce();
        dominationIcon?.Object.SetActive(false);
        WhileAlive(NetEvents.OnPlayerFragged, OnPlayerFragged);
        WhileAlive(NetDamagable.OnDeathEvent, OnDeath);
        WhileAlive(NetMatchManager.OnBeforeMatchStateChangedEvent, OnBeforeMatchStateChanged);
        WhileAlive(Options.OnMarkBotsOptionChangedEvent, OnMarkBotsChanged);
        Object.Name = (IsBot ? "Bot_" : "Player_") + NickName;

        // The local player is announced by its own signal first and by the general one afterwards.
        if (IsLocalPlayer)
            OnLocalPlayerAddedToSceneEvent.Raise(this);
        OnPlayerAddedToSceneEvent.Raise(this);
    }

    /// <summary>Deactivation raises no trigger exit, so a character that dies in the zone has to leave it itself.</summary>
    protected override void OnDisable() => IsInRespawnZone = false;

    protected override void OnDestroy()
    {
        // The lists are static and outlive the object, so it has to leave them here. The signal
        // comes last, when the lists no longer hold the player.
        playersInScene.Remove(this);
        OwnKind.Remove(this);
        OnPlayerRemovedFromGameEvent.Raise(this);
    }

    /// <summary>A bot's name is never sent: every client draws the same one from the room's name and the view's id.</summary>
    private string ComposeBotName()
    {
        // The hash has to be equal in every process, which .NET's own string hash codes are not.
        // Adding the view id gives each bot in a room its own seed: a hash of 1000 gives 1007 for
        // view 7 and 1008 for view 8.
        int seed = StableHash.Of(Network.Room?.Name) + View.Id;
        string name = GameManager.Instance?.settings.multiplayer.nickName.ComposeUniqueNickname(seed) ?? "";
        return Options.Instance.markBots ? BotMark + name : name;
    }

    private bool ChangeCounter(ref int counter, int value, Action<int> sync)
    {
        // An equal value ends here, so the caller raises no event and nothing is sent. This also
        // keeps a synced count that is already held from setting anything off.
        if (!Change(ref counter, value))
            return false;

        // Buffered, so that players who join later receive the count too.
        Publish(sync, value, RpcTarget.AllBuffered);
        return true;
    }

    private IEnumerator<Wait> SpareBriefly()
    {
        Damagable.IsVulnerable = false;
        yield return Wait.Seconds(invulnerabilityOnRespawnSeconds);
        Damagable.IsVulnerable = true;
    }

    private void OnMarkBotsChanged(bool isMarked)
    {
        // Humans keep the name they chose. For a bot, "Rex" becomes "+Rex" when marking is
        // switched on and "Rex" again when it is switched off.
        if (IsBot)
            NickName = isMarked ? BotMark + NickName : NickName.Replace(BotMark, "");
    }

    private void OnBeforeMatchStateChanged(NetMatchManager.MatchState newState)
    {
        if (newState != NetMatchManager.MatchState.Playing)
            return;

        // Reset through the properties, so a count above zero is published and announced, while
        // one that is already zero causes nothing.
        PointsCount = 0;
        KillsCount = 0;
    }

    private void OnDeath(NetDamagable dead)
    {
        // The signal is raised for any character's death, so others are filtered out. Only the
        // authority goes on, which keeps one death from being counted and reported by several
        // clients.
        if (dead != Damagable || !IsMine)
            return;

        DeathsCount++;
        // With a limit of 1 second, a death 0.6 seconds after the last damage names a killer, and
        // one after 1.4 seconds counts as a death but raises no frag.
        if (dead.LastDamageSenderViewId != NoView && dead.TimeSinceLastDamage <= FragCreditSeconds)
            NetEvents.Raise(
                new PlayerFragged(
                    View.Id,
                    NetObjectOwnedByPlayer.ResponsibleFor(dead.LastDamageSenderViewId),
                    SaveUtility.GetCurrentRankID(),
                    Transform.Position,
                    dead.AllyGroup
                )
            );
    }

    private void OnPlayerFragged(PlayerFragged frag)
    {
        // Driving onto one's own mine earns nothing.
        if (frag.KillerViewID != View.Id || frag.VictimViewID == View.Id)
            return;

        // There is no ownership check: each client that hears of the frag counts it on its own
        // copy of the killer, and the authority's published count settles any difference.
        if (NetMatchManager.Instance?.CurrentMatchState == NetMatchManager.MatchState.Playing)
        {
            PointsCount++;
            KillsCount++;
        }
        else
        {
            // The others hear of the match's end later than the master, and may have counted this frag.
            Publish(RPC_SyncPointsCount, PointsCount, RpcTarget.AllBuffered);
            // Both counts are published directly, because setting a property to the value it
            // already has would stop in ChangeCounter and send nothing.
            Publish(RPC_SyncKillsCount, KillsCount, RpcTarget.AllBuffered);
        }
    }

    /// <summary>
    /// Assigning the property rather than a bare field makes the receiving client raise the same
    /// events as the sender.
    /// </summary>
    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncPointsCount(int newCount) => PointsCount = newCount;

    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncKillsCount(int newCount) => KillsCount = newCount;

    [RemoteCall(From = Sender.Authority, Latest = true)]
    private void RPC_SyncDeathsCount(int newCount) => DeathsCount = newCount;

    /// <summary>Points are the master's to give, for the modes, or the player's own, for what its gear does.</summary>
    [RemoteCall(From = Sender.AuthorityOrMaster)]
    private void RPC_IncreasePointsCount(int pointsToAdd)
    {
        // Only the authority adds the points; the setter then publishes the new total to the
        // others.
        if (!IsMine)
            return;

        // The player's own client may write its score anyway; what the master gives is held to what the mode gives.
        int most = CurrentCall.IsFromAuthority
            ? int.MaxValue
            : NetGameModeManager.baseInstance?.MostPointsPerAward ?? 0;
        // If the mode gives at most 5 points, the master's award of 5 passes, and 0 or 6 is
        // dropped with a warning. Without a game mode the limit is 0, so nothing from the master
        // passes. The player's own client is held only to at least 1.
        if (pointsToAdd < 1 || pointsToAdd > most)
        {
            Network.WarnOnce(
                CurrentCall.Sender,
                nameof(RPC_IncreasePointsCount),
                $"Dropped {pointsToAdd} points for {this} from player {CurrentCall.Sender.ActorNumber}: "
                    + "not an amount that the mode gives"
            );
            return;
        }
        PointsCount += pointsToAdd;
    }
}
