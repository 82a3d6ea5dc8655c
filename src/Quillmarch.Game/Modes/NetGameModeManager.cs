namespace Quillmarch.Game.Modes;

/// <summary>
/// The base of every mode's manager, one to a map. It opens the match, puts the local player on a team, keeps the two
/// scores and ends the match when one is high enough. The master decides; the others mirror it.
/// </summary>
public class NetGameModeManager : NetBehaviour
{
    /// <summary>What the animator of a score indicator answers to.</summary>
    protected const string ScoreTrigger = "Score";

    private const float BannerSeconds = 5;
    private const float BalancePeriod = 5;
    private const string PlayerTemplate = "NetPlayer";

    /// <summary>The blue score, the red score, and whether it was the blue one that changed.</summary>
    public static readonly Signal<int, int, bool> OnScoreChangedEvent = new();

    /// <summary>Where the character waits, hidden, for its first spawn.</summary>
    private static readonly Vector3 WaitingPlace = new(0, 100, 0);

    public float matchTime = 180;

    /// <summary>2 for two teams, 1 for all allies, 0 for a free-for-all.</summary>
    public int teamsCount;

    public int winningScore = 3;
    public bool showGarageAtStart = true;
    public bool showGameModeNameAndDescription = true;

    /// <summary>Without the garage, whether the character takes the field by itself.</summary>
    public bool autoSpawnPlayer = true;

    /// <summary>Seconds until a respawn, by the number of players and bots.</summary>
    public Curve respawnTime = Curve.EaseInOut(0, 3, 12, 10);

    public NPCBrain? defaultBotBrain;
    public SceneObject? gameModeNameAndDescriptionLayout;
    public Label? gameModeNameText;
    public Label? gameModeDescriptionText;

    [TextKey]
    public string gameModeNameKey = "";

    [TextKey]
    public string gameModeDescriptionKey = "";

    public static NetGameModeManager? baseInstance
    {
        get => field.OrNull();
        private set;
    }

    public static bool IsPlaying => NetMatchManager.Instance?.CurrentMatchState == NetMatchManager.MatchState.Playing;

    public bool AreTeamsBalanced => PlayersInTeamsCountDifference < 2;
    public int AllyGroupWithMorePlayers { get; private set; } = NetDamagable.NoGroup;
    public int PlayersInTeamsCountDifference { get; private set; }

    public int BlueScore
    {
        get;
        set
        {
            if (Change(ref field, value))
                OnScoreChangedEvent.Raise(BlueScore, RedScore, true);
        }
    }

    public int RedScore
    {
        get;
        set
        {
            if (Change(ref field, value))
                OnScoreChangedEvent.Raise(BlueScore, RedScore, false);
        }
    }

    /// <summary>Every map has a match manager beside its mode's.</summary>
    protected static NetMatchManager Match => NetMatchManager.Instance!;

    public static void ShowGarage()
    {
        if (!GarageManager.Instance.Exists())
            return;

        GarageManager.Instance.Object.SetActive(true);
        NetInGameUI.Instance?.ShowUI(false);
    }

    public float GetRespawnTime() => respawnTime.Evaluate(NetPlayer.playersInScene.Count);

    /// <summary>The figure that players see for a team's score.</summary>
    public virtual int ShownScore(int score) => score;

    /// <summary>The most points that the mode gives one player at a time; a claim of more is not the mode's.</summary>
    public virtual int MostPointsPerAward => 0;

    /// <summary>How far the match is decided, from 0 to 1.</summary>
    public virtual float GetMatchCompletionFactor() => Math.Max(BlueScore, RedScore) / (float)winningScore;

    /// <summary>Gives points to blue for group 0, and to red for any other.</summary>
    public void AddScore(int allyGroup, int points = 1)
    {
        if (allyGroup == Teams.Blue)
            BlueScore += points;
        else
            RedScore += points;
    }

    public void ActivateLocalPlayer()
    {
        NetInGameUI.Instance?.ShowUI(true);
        if (NetPlayer.LocalPlayer is not { Spawnable.IsRespawnInProgress: false } player)
            return;

        player.Activator.ActivateGameObject(true);
        PlayerControllable.SetActiveControllable(player.Get<PlayerControllable>());
    }

    protected override void OnWake()
    {
        base.OnWake();
        baseInstance = this;

        // Whatever the menu left unprepared is better waited for now than in the fight.
        Engine.Preloader.Add(Engine.Content.Template(PlayerTemplate));
        Engine.Preloader.Finish();
    }

    protected override void OnEnable()
    {
        if (showGarageAtStart)
            WhileEnabled(GarageManager.OnGarageClosedEvent, ActivateLocalPlayer);
        WhileEnabled(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);
        WhileEnabled(OnScoreChangedEvent, OnScoreChanged);
        if (teamsCount > 1)
            Every(BalancePeriod, BalanceTeams);
    }

    protected override void OnStart()
    {
        OnMatchStateChanged(Match.CurrentMatchState);
        Match.maxMatchTime = matchTime;
        StartRoutine(InitMatch());
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        if (Network.IsMaster)
            Send(player, RPC_SyncTeamsScore, BlueScore, RedScore);
    }

    protected virtual void OnScoreChanged(int newBlueScore, int newRedScore, bool blueScoreChanged)
    {
        if (!Network.IsMaster)
            return;

        Send(RpcTarget.Others, RPC_SyncTeamsScore, newBlueScore, newRedScore);
        if (IsPlaying && Math.Max(newBlueScore, newRedScore) >= winningScore)
            Match.CurrentMatchState = NetMatchManager.MatchState.Finished;
    }

    protected virtual void OnMatchStateChanged(NetMatchManager.MatchState newState)
    {
        if (!Network.IsMaster || newState != NetMatchManager.MatchState.Playing)
            return;

        BlueScore = 0;
        RedScore = 0;
    }

    private IEnumerator<Wait> InitMatch()
    {
        gameModeNameAndDescriptionLayout?.SetActive(false);
        if (Match.CurrentMatchState == NetMatchManager.MatchState.Finished)
            yield break;

        if (showGameModeNameAndDescription)
        {
            gameModeNameText?.Key = gameModeNameKey;
            gameModeDescriptionText?.Key = gameModeDescriptionKey;
            ShowBanner(true);
            yield return Wait.Seconds(BannerSeconds);
            ShowBanner(false);
        }

        yield return Wait.Seconds(0.1f);

        // A joiner learns that the match is over only after its scene has started.
        if (Match.CurrentMatchState == NetMatchManager.MatchState.Finished)
            yield break;

        AddLocalPlayerToGame();
        if (showGarageAtStart && GarageManager.Instance.Exists())
            ShowGarage();
        else if (showGarageAtStart || autoSpawnPlayer)
            ActivateLocalPlayer();
    }

    private void ShowBanner(bool isShown)
    {
        if (!gameModeNameAndDescriptionLayout.Exists())
            return;

        gameModeNameAndDescriptionLayout.SetActive(isShown);
        NetInGameUI.Instance?.ShowUI(!isShown && Match.CurrentMatchState != NetMatchManager.MatchState.Finished);
    }

    private void AddLocalPlayerToGame()
    {
        if (NetPlayer.LocalPlayer.Exists())
            return;

        var members = Teams.RealPlayers();
        var arriving = Arriving();
        int allyGroup =
            teamsCount == 2 && arriving.Count > 1
                ? Teams.GroupAmongArrivals(members, arriving.IndexOf(Network.LocalPlayer))
                : Teams.GroupForNewcomer(teamsCount, members, Random);
        var created = Network.Instantiate(Engine.Content.Template(PlayerTemplate), WaitingPlace, Quaternion.Identity);
        var player = created.Require<NetPlayer>();
        player.Damagable.AllyGroup = allyGroup;
        player.Activator.ActivateGameObject(false);
    }

    /// <summary>
    /// The room's members who have no character here yet, this client's among them, in the order of joining. At the
    /// start of a map everybody loads at once, and without this each would pick a team as if alone.
    /// </summary>
    private List<NetworkPlayer> Arriving()
    {
        var present = NetPlayer.realPlayersInScene.Select(player => player.View.Owner).ToHashSet();
        return
        [
            .. (Network.Room?.Players ?? [])
                .Where(member => member.IsLocal || !present.Contains(member))
                .OrderBy(member => member.ActorNumber),
        ];
    }

    /// <summary>Moves at most one player, and nobody once the match is nearly over or nearly decided.</summary>
    private void BalanceTeams()
    {
        if (!Network.IsMaster)
            return;

        var members = Teams.RealPlayers();
        int surplus = Teams.BlueSurplus(members);
        PlayersInTeamsCountDifference = Math.Abs(surplus);
        if (AreTeamsBalanced || Match.GetMatchProgressFactor > 0.7f || GetMatchCompletionFactor() > 0.6f)
            return;
        if (GameManager.Instance?.settings.multiplayer.areTeamsEvenedOut == false)
            return;

        AllyGroupWithMorePlayers = surplus > 0 ? Teams.Blue : Teams.Red;
        if (Teams.PickToMove(members) is not { } index)
            return;

        var moved = NetPlayer.realPlayersInScene[index].Damagable;
        moved.AllyGroup = Teams.Opposite(moved.AllyGroup);
        if (!moved.IsDead)
            moved.InstaKill();
    }

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncTeamsScore(int newBlueScore, int newRedScore)
    {
        BlueScore = newBlueScore;
        RedScore = newRedScore;
    }
}

/// <summary>A mode with no rules beyond the base's: nothing scores, so the clock ends it in a draw.</summary>
public sealed class NetTutorialManager : NetGameModeManager;

/// <inheritdoc cref="NetTutorialManager" />
public sealed class NetSiegeManager : NetGameModeManager;
