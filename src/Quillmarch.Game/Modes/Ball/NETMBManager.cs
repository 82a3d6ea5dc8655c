/*
 * Handles a goal in two steps. The gates' signal is sent to all clients as RPC_OnGoal, where the
 * master alone adds the score and each client that has the goal layout and its text restarts its
 * own announcement. The score labels follow separately, through OnScoreChanged and
 * OnMatchStateChanged.
 */
namespace Quillmarch.Game.Modes;

/// <summary>The ball game: counts the goals, and announces each with its scorer.</summary>
public sealed class NETMBManager : NetGameModeManager
{
    public SceneObject? scoresLayout;
    public Label? blueScoreText;
    public Label? redScoreText;
    public float goalUIShowTime = 3;
    public SceneObject? goalLayout;
    public Label? goalDescriptionText;

    [TextKey]
    public string goalDescriptionKey = "";

    [TextKey]
    public string ownGoalDescriptionKey = "";

    /// <summary>This and the next three are groups of the <see cref="SoundsContainer"/> beside it.</summary>
    public string ourGoalSound = "";
    public string enemyGoalSound = "";
    public string ourOwnGoalSound = "";
    public string enemyOwnGoalSound = "";

    private Routine? announcement;

    public static NETMBManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetMBGates.OnGoalEvent, isBlueScore => Send(RpcTarget.All, RPC_OnGoal, isBlueScore));
    }

    protected override void OnStart()
    {
        base.OnStart();
        goalLayout?.SetActive(false);
    }

    protected override void OnScoreChanged(int newBlueScore, int newRedScore, bool blueScoreChanged)
    {
        base.OnScoreChanged(newBlueScore, newRedScore, blueScoreChanged);
        ShowScores();
    }

    protected override void OnMatchStateChanged(NetMatchManager.MatchState newState)
    {
        base.OnMatchStateChanged(newState);
        ShowScores();
    }

    private void ShowScores()
    {
        blueScoreText?.SetNumber(BlueScore);
        redScoreText?.SetNumber(RedScore);
        // Hidden outside play, which is why a change of match state has to refresh this as well as
        // a new score.
        scoresLayout?.SetActive(IsPlaying);
    }

    private IEnumerator<Wait> Announce(int scorers, SceneObject banner, Label description)
    {
        // The scorer is whoever last hit the ball. When that player cannot be found, the banner
        // appears without text or sound.
        var hitter = NetPlayer.FindByViewID(NetMBBall.Instance?.lastHitByViewID ?? NoView);
        banner.SetActive(IsPlaying);
        description.Object.SetActive(IsPlaying && hitter is not null);
        if (hitter is not null)
        {
            // The scorers are the team that gains the point, so a red player who last hit the ball
            // into a goal for blue has made an own goal, though the name keeps the red colour.
            bool isOwnGoal = hitter.Damagable.AllyGroup != scorers;
            string color = hitter.Damagable.AllyGroup == Teams.Blue ? "#00D5FFFF" : "#FF5656FF";
            string deed = (isOwnGoal ? ownGoalDescriptionKey : goalDescriptionKey).Localize();
            description.Text = $"<color={color}>{Label.Escape(hitter.NickName)}</color> {deed}";
            Get<SoundsContainer>()?.PlayRandomClip(SoundOf(scorers, isOwnGoal), 1);
        }

        yield return Wait.Seconds(goalUIShowTime);
        banner.SetActive(false);
    }

    /// <summary>
    /// The sounds are named from the local player's side: when our team gains from an own goal, the
    /// enemy made it, hence enemyOwnGoalSound. Without a local player, blue counts as ours.
    /// </summary>
    private string SoundOf(int scorers, bool isOwnGoal) =>
        (scorers == (NetPlayer.LocalPlayer?.Damagable.AllyGroup ?? Teams.Blue), isOwnGoal) switch
        {
            (true, true) => enemyOwnGoalSound,
            (true, false) => ourGoalSound,
            (false, true) => ourOwnGoalSound,
            (false, false) => enemyGoalSound,
        };

    [RemoteCall(From = Sender.Master)]
    private void RPC_OnGoal(bool isBlueScore)
    {
        int scorers = isBlueScore ? Teams.Blue : Teams.Red;
        // Only the master adds, so that a goal counts once and not once per client.
        if (Network.IsMaster && IsPlaying)
            AddScore(scorers);
        if (goalLayout.Exists() && goalDescriptionText.Exists())
            RestartRoutine(ref announcement, Announce(scorers, goalLayout, goalDescriptionText));
    }
}
