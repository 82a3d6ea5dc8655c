namespace Quillmarch.Game.Modes;

/// <summary>Walks a round of patrol points and, as a fighter, chases its target. The modes' brains choose the points.</summary>
public class BotBrain : NPCBrain
{
    protected const int NoLimit = -1;

    /// <summary>A chase heads for a new point this near the target at every tick, which keeps the bot weaving.</summary>
    public float randomTargetRadius = 5;

    private readonly List<NetBotPOI> candidates = [];

    public bool IsAlwaysChasingTarget { get; protected set; } = true;
    public List<Transform> PatrolPoints { get; } = [];
    public int CurrentPatrolPoint { get; protected set; }

    protected NetNPCTargeting NetNPCTargeting { get; private set; } = null!;
    protected NPCMover NpcMover { get; private set; } = null!;

    public void ResetBehaviour() => IsAlwaysChasingTarget = behaviourType == BehaviourType.fighter;

    /// <summary>Starts a new round, of the points of interest that this bot may use, in a random order.</summary>
    /// <param name="maxCountOfPOI">-1 for no limit. A limit of 1 takes the first such point in the scene.</param>
    public void FillPatrolPointsWithPOI(int maxCountOfPOI)
    {
        float draw = Engine.Random.Value;
        candidates.Clear();
        foreach (var point in NetBotPOI.pointsInScene)
        {
            bool isOurs = point.allyGroup == NetDamagable.NoGroup || point.allyGroup == Damagable.AllyGroup;
            if (!Teams.AreTwo || isOurs && point.useProbability > draw)
                candidates.Add(point);
        }

        int count = maxCountOfPOI >= 1 ? Math.Min(maxCountOfPOI, candidates.Count) : candidates.Count;
        if (count > 1)
            Engine.Random.Shuffle(candidates);

        ClearPatrol();
        for (int i = 0; i < count; i++)
            PatrolPoints.Add(candidates[i].Transform);
    }

    public override void OnUpdate()
    {
        if (IsAlwaysChasingTarget && NetNPCTargeting.Target is { } target)
        {
            var offset = Engine.Random.InsideUnitCircle.ToVector3YFlat() * randomTargetRadius;
            NpcMover.GoToPoint(target.Transform.Position + offset, sample: false);
        }
        else
        {
            Patrol();
        }
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        NetNPCTargeting = BrainController.Require<NetNPCTargeting>();
        NpcMover = BrainController.Require<NPCMover>();
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        ResetBehaviour();
        FillPatrolPointsWithPOI(NoLimit);
    }

    protected virtual void OnReachedPatrolPoint()
    {
        if (PatrolPoints.Count > 0 && ++CurrentPatrolPoint >= PatrolPoints.Count)
            OnLastPatrolPointReached();
    }

    protected virtual void OnLastPatrolPointReached()
    {
        if (PatrolPoints.Count < 2)
            FillPatrolPointsWithPOI(NoLimit);
        else
            CurrentPatrolPoint %= PatrolPoints.Count;
    }

    protected void ClearPatrol()
    {
        PatrolPoints.Clear();
        CurrentPatrolPoint = 0;
    }

    /// <summary>Makes one thing, which may move, the whole round.</summary>
    protected void HeadFor(Transform goal)
    {
        ClearPatrol();
        PatrolPoints.Add(goal);
    }

    private void Patrol()
    {
        if (PatrolPoints.Count == 0)
        {
            FillPatrolPointsWithPOI(NoLimit);
            return;
        }

        CurrentPatrolPoint %= PatrolPoints.Count;
        var point = PatrolPoints[CurrentPatrolPoint];
        if (!point.Exists())
        {
            PatrolPoints.RemoveAt(CurrentPatrolPoint);
            CurrentPatrolPoint = Math.Max(CurrentPatrolPoint - 1, 0);
            return;
        }

        if (NpcMover.IsNear(point.Position))
        {
            OnReachedPatrolPoint();
            return;
        }

        NpcMover.GoToPoint(point.Position, sample: false);
        if (NpcMover.CanGetNoNearerTo(point.Position))
            OnReachedPatrolPoint();
    }
}
