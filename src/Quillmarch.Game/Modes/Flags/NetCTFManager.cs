/*
 * Runs the capture-the-flag rules around the two flags. The master creates the flags at their
 * bases in OnStart; a flag then raises a FlagCaptured event, which OnFlagCaptured turns into
 * sounds, personal points, team score and an animation. Score changes come back through
 * OnScoreChanged, which fills the labels. The target pointer is aimed again when the local player
 * appears or a flag changes hands, and coloured when its target changes.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Capture the flag: sets up the two flags, and scores each one that is brought to the other side's base.</summary>
public sealed class NetCTFManager : NetGameModeManager
{
    public Template? blueFlagPrefab;
    public Template? redFlagPrefab;
    public SoundClip? ourTeamScoresClip;
    public SoundClip? enemyTeamScoresClip;
    public SceneObject? scoreLayout;
    public Label? blueScoreText;
    public Label? redScoreText;
    public Picture? blueScoreIndicator;
    public Picture? redScoreIndicator;

    /// <summary>Seconds until a dropped flag goes home.</summary>
    public double flagReturnTime = 15;

    /// <summary>What a capture adds to the carrier's own points.</summary>
    public int pointsForCapturedFlag = 3;

    public static NetCTFManager? instance
    {
        get => field.OrNull();
        private set;
    }

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetEvents.OnFlagCaptured, OnFlagCaptured);
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, _ => AimPointer());
        WhileEnabled(NetCTFFlag.OnCarrierChangedEvent, (_, _) => AimPointer());
        WhileEnabled(TargetPointer.OnTargetChangedEvent, PaintPointer);
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Only the master creates flags; other clients would otherwise add a pair of their own.
        if (!Network.IsMaster || blueFlagPrefab is null || redFlagPrefab is null)
            return;

        // Both bases must be known by now. With one missing neither flag is made, and nothing here
        // tries again.
        if (NetCTFBase.blue is { } blue && NetCTFBase.red is { } red)
        {
            Network.InstantiateRoomObject(blueFlagPrefab, blue.Transform.Position, Quaternion.Identity);
            Network.InstantiateRoomObject(redFlagPrefab, red.Transform.Position, Quaternion.Identity);
        }
    }

    protected override void OnScoreChanged(int newBlueScore, int newRedScore, bool blueScoreChanged)
    {
        base.OnScoreChanged(newBlueScore, newRedScore, blueScoreChanged);
        blueScoreText?.SetNumber(newBlueScore);
        redScoreText?.SetNumber(newRedScore);
    }

    protected override void OnMatchStateChanged(NetMatchManager.MatchState newState)
    {
        base.OnMatchStateChanged(newState);
        scoreLayout?.SetActive(newState is NetMatchManager.MatchState.Playing or NetMatchManager.MatchState.Finished);
    }

    /// <summary>At the nearer flag; but a carrier, to whom that is always the one on their back, is led home.</summary>
    private static void AimPointer()
    {
        // Needs a local player and both flags; until then the pointer keeps its earlier target.
        // The carrier event aims it again later.
        if (NetCTFFlag.EnemyFlag is not { } theirs || NetCTFFlag.OurFlag is not { } ours)
            return;

        if (theirs.Carrier == NetPlayer.LocalPlayer)
            TargetPointer.SetTarget(theirs.EnemyBase?.Transform);
        else
            TargetPointer.SetTargets([ours.Transform, theirs.Transform]);
    }

    private static void PaintPointer(Transform? target)
    {
        // A target is either a flag or a base, and the colour is that of its group. With no
        // target, or one that is neither, the last colour stays.
        if ((target?.Object.Get<NetCTFFlag>()?.allyGroup ?? target?.Object.Get<NetCTFBase>()?.allyGroup) is { } group)
            TargetPointer.pointerColor = Teams.ColorOf(group);
    }

    private void OnFlagCaptured(FlagCaptured capture)
    {
        // The event names the flag's group, so a captured red flag scores for blue.
        int scorers = Teams.Opposite(capture.FlagAllyGroup);
        if (NetPlayer.LocalPlayer is { } player)
        {
            AudioManager.Play2D(player.Damagable.AllyGroup == scorers ? ourTeamScoresClip : enemyTeamScoresClip);
            // Only the client whose player carried the flag adds the points, so they are counted
            // once. The sound above does not depend on the match being in play.
            if (IsPlaying && player.ViewID == capture.CarrierViewID)
                player.PointsCount += pointsForCapturedFlag;
        }

        // Clients that hear the event all reach this line; leaving the team score to the master
        // keeps one capture from counting several times.
        if (IsPlaying && Network.IsMaster)
            AddScore(scorers);

        var indicator = scorers == Teams.Blue ? blueScoreIndicator : redScoreIndicator;
        indicator?.Get<Animator>()?.SetTrigger(ScoreTrigger);
    }
}
