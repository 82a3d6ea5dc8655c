/*
 * Runs the match from who owns which point. A capture reaches OnPointCaptured on every client,
 * where the pointer is aimed anew; on the master it also redoes the locks, may end the match, and
 * raises the PointCaptured event that Announce turns into a notice and a sound. Locks are redone
 * on match state changes too, as they depend on IsPlaying. The order of cpPoints carries the
 * rules: index 0 is blue's end and the last index is red's.
 */
namespace Quillmarch.Game.Modes;

/// <summary>
/// Control points: each side works along a chain from its own end, and wins by taking the far one, or by holding more
/// when the time is up.
/// </summary>
public sealed class NetCPManager : NetGameModeManager
{
    private const float NoticeSeconds = 3;

    /// <summary>The pattern of the HUD's tiles.</summary>
    public NetPointStateUI? pointStateUI;

    /// <summary>The chain, from blue's end.</summary>
    public List<NetCPPoint> cpPoints = [];

    public SoundClip? pointWonClip;
    public SoundClip? pointLostClip;

    public static NetCPManager? instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>
    /// The larger holding over the chain's length: with five points, three blue and one red, this
    /// is 0.6. An empty chain divides by 1 and gives 0.
    /// </summary>
    public override float GetMatchCompletionFactor() =>
        Math.Max(HeldBy(Teams.Blue), HeldBy(Teams.Red)) / (float)Math.Max(cpPoints.Count, 1);

    /// <summary>The first point from a team's own end that it does not hold.</summary>
    public NetCPPoint? NextPointFor(int allyGroup) =>
        allyGroup == Teams.Blue
            ? cpPoints.Find(point => point.AllyGroup != allyGroup)
            : cpPoints.FindLast(point => point.AllyGroup != allyGroup);

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetCPPoint.OnPointCapturedEvent, OnPointCaptured);
        WhileEnabled(NetEvents.OnPointCaptured, Announce);
        WhileEnabled(NetMatchManager.OnBeforeMatchStateChangedEvent, DecideByPointsHeld);
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, _ => AimPointer());
        WhileEnabled(NetDamagable.OnAllyGroupChangedEvent, (_, _) => AimPointer());
    }

    protected override void OnStart()
    {
        base.OnStart();
        foreach (var (index, point) in cpPoints.Index())
        {
            point.pointIDText?.SetNumber(index + 1);
            if (pointStateUI?.AddCopy() is not { } tile)
                continue;

            tile.point = point;
            tile.pointIDText.SetNumber(index + 1);
        }
        pointStateUI?.Object.SetActive(false);
    }

    protected override void OnMatchStateChanged(NetMatchManager.MatchState newState)
    {
        base.OnMatchStateChanged(newState);
        UpdatePointsState();
    }

    private int HeldBy(int allyGroup) => cpPoints.Count(point => point.Exists() && point.AllyGroup == allyGroup);

    private void UpdatePointsState()
    {
        if (!Network.IsMaster || cpPoints is [])
            return;

        int last = cpPoints.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            // Each side may enter at its own end or next to a point it holds. With blue, neutral,
            // red, the middle is open to both, while each end stays locked for the other side.
            // Outside play, everything is locked for both.
            bool isOpenToBlue = IsPlaying && (i == 0 || cpPoints[i - 1].AllyGroup == Teams.Blue);
            bool isOpenToRed = IsPlaying && (i == last || cpPoints[i + 1].AllyGroup == Teams.Red);
            cpPoints[i].SetLocks(!isOpenToBlue, !isOpenToRed);
        }

        bool hasRedWon = cpPoints[0].AllyGroup == Teams.Red;
        if (!IsPlaying || !hasRedWon && cpPoints[last].AllyGroup != Teams.Blue)
            return;

        // Score before state: DecideByPointsHeld runs before a state change and scores only while
        // both sides have 0, so the reverse order could reward the win twice.
        AddScore(hasRedWon ? Teams.Red : Teams.Blue);
        Match.CurrentMatchState = NetMatchManager.MatchState.Finished;
    }

    private void DecideByPointsHeld(NetMatchManager.MatchState newState)
    {
        // Only the sign counts: three points against one gives a lead of 2, and blue scores once.
        // Equal holdings add nothing.
        int blueLead = HeldBy(Teams.Blue) - HeldBy(Teams.Red);
        if (Network.IsMaster && BlueScore == 0 && RedScore == 0 && blueLead != 0)
            AddScore(blueLead > 0 ? Teams.Blue : Teams.Red);
    }

    private void OnPointCaptured(NetCPPoint point)
    {
        UpdatePointsState();
        AimPointer();
        if (Network.IsMaster)
            RaisePointCapturedEvent(point);
    }

    private void RaisePointCapturedEvent(NetCPPoint point)
    {
        // A point outside the chain gives -1 and raises nothing.
        if (cpPoints.IndexOf(point) is >= 0 and int index)
            NetEvents.Raise(new PointCaptured(index, point.AllyGroup));
    }

    private void Announce(PointCaptured capture)
    {
        if (capture.AllyGroup == NetDamagable.NoGroup)
            return;

        string key =
            capture.AllyGroup == Teams.Blue
                ? "NetMatchNotifications.BlueTeamCapturesPoint"
                : "NetMatchNotifications.RedTeamCapturesPoint";
        string notice = key.Localize() + (capture.PointID + 1);
        NetInGameUI.ShowNotification(notice, Teams.ColorOf(capture.AllyGroup), NoticeSeconds, playSound: true);
        if (NetPlayer.LocalPlayer is { } player)
            AudioManager.Play2D(player.Damagable.AllyGroup == capture.AllyGroup ? pointWonClip : pointLostClip);
    }

    private void AimPointer()
    {
        if (NetPlayer.LocalPlayer is not { } player)
            return;

        // When the team holds the whole chain there is no next point, and the target becomes null.
        TargetPointer.SetTarget(NextPointFor(player.Damagable.AllyGroup)?.Transform);
        TargetPointer.pointerColor = Color.Yellow;
    }
}
