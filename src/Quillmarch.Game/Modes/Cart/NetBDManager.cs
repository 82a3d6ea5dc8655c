/*
 * The master spawns the cart and, at each way point, sends out three calls that redraw the path
 * lines, set the length behind that point and repaint the markers. Between way points, Follow on
 * each client adds the cart's distance from the last one and turns the sum into
 * DeliveredProgressFactor, the bar and the icon. Scoring is the master's alone: the cart's end
 * event scores for the attackers and finishes the match, and OnUpdate scores for the defenders in
 * the last second.
 */
namespace Quillmarch.Game.Modes;

/// <summary>
/// Cart delivery: draws the cart's path and measures how far along it the cart is. The attackers win when it arrives,
/// the defenders when the time runs out.
/// </summary>
public sealed class NetBDManager : NetGameModeManager
{
    private const float PathWidth = 0.5f;

    /// <summary>The defenders score this long before the clock would end the match in a draw.</summary>
    private const float LastMoment = 1;

    public static readonly Signal<float> OnDeliveredProgressFactorChangedEvent = new();

    public int attackersAllyGroup;
    public Template? bdCartPrefab;
    public List<Transform> cartPathPoints = [];
    public Material? pathSegmentMaterial;
    public Template? pathKnotPrefab;
    public Template? pathStartPrefab;
    public Template? pathEndPrefab;
    public Material? pathKnotsBlueMaterial;
    public Material? pathKnotsRedMaterial;
    public Picture? deliverProgressIndicator;

    /// <summary>Slides from the left edge of its parent to the right.</summary>
    public Picture? bombIcon;

    private readonly List<Line> pathSegments = [];
    private readonly List<Renderer> pathKnots = [];
    /// <summary>
    /// These two lines meet at the cart, and Follow moves their shared end with it. Both are null
    /// before the first drawing and once the last way point is reached.
    /// </summary>
    private Line? activePathSegmentReached;
    private Line? activePathSegmentUnreached;
    private float entirePathLength = 1;
    private float deliveredPathLength;
    private float pathLengthToCurrentPathPoint;
    private int lastReachedKnot;

    public static NetBDManager? instance
    {
        get => field.OrNull();
        private set;
    }

    public int DefendersAllyGroup => Teams.Opposite(attackersAllyGroup);

    /// <summary>The share of the path behind the cart; -1 until there is one.</summary>
    public float DeliveredProgressFactor
    {
        get;
        private set
        {
            if (Change(ref field, value))
                OnDeliveredProgressFactorChangedEvent.Raise(value);
        }
    } = -1;

    public bool IsBombDelivered
    {
        get;
        private set
        {
            // Only a real change is published, so setting the same state again does nothing.
            if (Change(ref field, value))
                Publish(RPC_SyncBombDeliveredState, value);
        }
    }

    public bool IsAttacker(NetPlayer player) => player.Damagable.AllyGroup == attackersAllyGroup;

    /// <summary>Null beyond either end of the path.</summary>
    public Transform? PathPoint(int id) => id >= 0 && id < cartPathPoints.Count ? cartPathPoints[id].OrNull() : null;

    public override float GetMatchCompletionFactor() => DeliveredProgressFactor;

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetBDCart.OnReachedPathPointEvent, OnReachedPathPoint);
        WhileEnabled(NetBDCart.OnReachedEndOfPathEvent, OnReachedEndOfPath);
    }

    protected override void OnStart()
    {
        base.OnStart();
        entirePathLength = PathLengthTo(cartPathPoints.Count - 1);
        CreateKnots();
        if (!Network.IsMaster || bdCartPrefab is null || PathPoint(0) is not { } start)
            return;

        Network.InstantiateRoomObject(bdCartPrefab, start.Position, Quaternion.Identity);
        // Sent after the cart is created, because RPC_UpdatePathSegments draws nothing without
        // one.
        SendPath(RpcTarget.All);
    }

    protected override void OnUpdate()
    {
        if (NetBDCart.instance is { } cart)
            Follow(cart);
        // In a match of 300 seconds this holds once the clock has passed 299, unless the cart has
        // already arrived.
        if (Network.IsMaster && IsPlaying && !IsBombDelivered && Match.maxMatchTime - Match.GetMatchTime() < LastMoment)
            AddScore(DefendersAllyGroup);
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        if (!Network.IsMaster)
            return;

        // A joiner missed the earlier calls, so the master repeats the present state to him alone.
        Send(player, RPC_SyncBombDeliveredState, IsBombDelivered);
        SendPath(player);
    }

    /// <summary>
    /// Adds up the straight distances between neighbouring points: for points at 0, 3 and 7 on a
    /// line, the length to index 2 is 3 + 4 = 7, and to index 0 it is 0. A pair with a missing
    /// point adds nothing.
    /// </summary>
    private float PathLengthTo(int pointID)
    {
        float length = 0;
        for (int i = 0; i < pointID; i++)
        {
            if (PathPoint(i) is { } from && PathPoint(i + 1) is { } to)
                length += Vector3.Distance(from.Position, to.Position);
        }
        return length;
    }

    private void Follow(NetBDCart cart)
    {
        var position = cart.Transform.Position;
        // The reached line ends at the cart and the unreached one starts there, matching the order
        // in which RPC_UpdatePathSegments gives the points.
        activePathSegmentReached?.Points[1] = position;
        activePathSegmentUnreached?.Points[0] = position;
        // An empty path also returns here, which keeps the look at its last element below from
        // throwing.
        if (PathPoint(cart.CurrentPathPointID) is not { } last)
            return;

        // With points at 0, 3 and 7, a cart 1 beyond the second gives 3 + 1 = 4, a factor of 4 / 7
        // or about 0.57. At the last point the full length is used, so the factor ends at exactly
        // 1.
        deliveredPathLength =
            last == cartPathPoints[^1]
                ? entirePathLength
                : pathLengthToCurrentPathPoint + Vector3.Distance(last.Position, position);
        DeliveredProgressFactor = Mix.InverseLerp(0, entirePathLength, deliveredPathLength);
        deliverProgressIndicator?.Fill = DeliveredProgressFactor;
        bombIcon?.Require<Widget>().RelativeOffset = new Vector2(DeliveredProgressFactor, 0);
    }

    private void SendPath(Recipient to)
    {
        // Read once for all three calls, so that lines, length and markers agree on the way point;
        // without a cart the path counts from its start.
        int current = NetBDCart.instance?.CurrentPathPointID ?? 0;
        Send(to, RPC_UpdatePathSegments, current);
        Send(to, RPC_SyncPathLengthToCurrentPathPoint, PathLengthTo(current));
        Send(to, RPC_UpdatePathKnotMaterial, current);
    }

    private void OnReachedPathPoint(int pathPointID) => SendPath(RpcTarget.All);

    private void OnReachedEndOfPath()
    {
        // The end event is raised on each client, but only the master may score and finish the
        // match.
        if (!Network.IsMaster)
            return;

        // Set before scoring, so that the last-second rule in OnUpdate can no longer score for the
        // defenders.
        IsBombDelivered = true;
        AddScore(attackersAllyGroup);
        Match.CurrentMatchState = NetMatchManager.MatchState.Finished;
    }

    private void CreateKnots()
    {
        // All three prefabs are needed; if one is missing, no markers are made.
        if (pathStartPrefab is null || pathKnotPrefab is null || pathEndPrefab is null)
            return;

        foreach (var point in cartPathPoints)
        {
            var prefab =
                point == cartPathPoints[0] ? pathStartPrefab
                : point == cartPathPoints[^1] ? pathEndPrefab
                : pathKnotPrefab;
            if (Engine.Instantiate(prefab, point.Position, Quaternion.Identity).GetInChildren<Renderer>() is { } knot)
                pathKnots.Add(knot);
        }
        PaintKnots();
    }

    private void PaintKnots()
    {
        for (int i = 0; i < pathKnots.Count; i++)
        {
            // With way point 2 as the last reached, markers 0 to 2 show the attackers' material
            // and the rest the defenders'.
            int owners = i <= lastReachedKnot ? attackersAllyGroup : DefendersAllyGroup;
            if ((owners == Teams.Blue ? pathKnotsBlueMaterial : pathKnotsRedMaterial) is { } paint)
                pathKnots[i].Material = paint;
        }
    }

    private Line AddSegment(string name, Transform from, Transform to, int allyGroup)
    {
        var line = Engine.Create(name, Transform).Add<Line>();
        (line.Points, line.Width) = ([from.Position, to.Position], PathWidth);
        line.StartColor = line.EndColor = Teams.ColorOf(allyGroup);
        if (pathSegmentMaterial is not null)
            line.Material = pathSegmentMaterial;
        // Listed so that the next redraw can destroy it.
        pathSegments.Add(line);
        return line;
    }

    [RemoteCall(From = Sender.Master)]
    private void RPC_UpdatePathSegments(int currentPathPointID)
    {
        if (NetBDCart.instance?.Transform is not { } cart)
            return;

        pathSegments.ForEach(line => line.Object.Destroy());
        pathSegments.Clear();
        // Cleared along with the list, or Follow would go on writing to lines that have been
        // destroyed.
        activePathSegmentReached = activePathSegmentUnreached = null;
        for (int i = 0; i < cartPathPoints.Count; i++)
        {
            // The last point has no successor, so the final pass ends here.
            if (PathPoint(i) is not { } from || PathPoint(i + 1) is not { } to)
                continue;

            // With four points and way point 1 reached, segment 0 is the attackers', segment 1 is
            // split at the cart and segment 2 is the defenders'. At way point 3 no segment
            // matches, so nothing is split and all three are the attackers'.
            if (i == currentPathPointID)
            {
                activePathSegmentReached = AddSegment("ActivePathSegment_Reached", from, cart, attackersAllyGroup);
                activePathSegmentUnreached = AddSegment("ActivePathSegment_unreached", cart, to, DefendersAllyGroup);
            }
            else
            {
                AddSegment(
                    $"PathSegment{i}",
                    from,
                    to,
                    i < currentPathPointID ? attackersAllyGroup : DefendersAllyGroup
                );
            }
        }
    }

    [RemoteCall(From = Sender.Master)]
    private void RPC_UpdatePathKnotMaterial(int pathPointID)
    {
        // Kept, since a joiner hears this before it has made the markers.
        lastReachedKnot = pathPointID;
        PaintKnots();
    }

    /// <summary>
    /// Follow adds the cart's distance from the way point to this length, so it has to change
    /// together with the way point.
    /// </summary>
    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncPathLengthToCurrentPathPoint(float length) => pathLengthToCurrentPathPoint = length;

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncBombDeliveredState(bool bombDelivered) => IsBombDelivered = bombDelivered;
}
