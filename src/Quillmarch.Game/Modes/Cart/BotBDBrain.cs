namespace Quillmarch.Game.Modes;

/// <summary>After its first round, circles the points that travel with the cart: an escort or a blocker alike.</summary>
public sealed class BotBDBrain : BotBrain
{
    public ScriptableTag? bombCartTag;

    public List<Transform> bdCartPoints { get; private set; } = [];
    public List<Transform> roamingPoints { get; private set; } = [];

    protected override void OnInitialize()
    {
        base.OnInitialize();
        bdCartPoints = NetBotPOI.GetPointsWithTag(bombCartTag).ConvertAll(point => point.Transform);
        roamingPoints = NetBotPOI.GetPointsWithoutTag(bombCartTag).ConvertAll(point => point.Transform);
    }

    protected override void OnLastPatrolPointReached()
    {
        if (bdCartPoints is [])
        {
            base.OnLastPatrolPointReached();
            return;
        }

        ClearPatrol();
        Engine.Random.Shuffle(bdCartPoints);
        PatrolPoints.AddRange(bdCartPoints);
    }
}
