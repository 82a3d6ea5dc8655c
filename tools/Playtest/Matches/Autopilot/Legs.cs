namespace Playtest;

/// <summary>Finds an autopilot's way, with an agent of its own that shadows the character.</summary>
internal sealed class Legs(NavigationAgent agent, RandomSource whim)
{
    private const float LinkSeconds = 1.5f;
    private const float PatienceSeconds = 1.5f;
    private const float SidestepSeconds = 0.8f;

    private (Vector3 Place, float Time) progress;
    private (Vector3 Direction, float Until) sidestep;
    private (float Side, float Until) circling;
    private float linkReachedTime;

    /// <summary>Something that the mesh does not know of is in the way.</summary>
    public bool IsBlocked => Now < sidestep.Until;

    private float Now => agent.Engine.Time.Now;

    /// <summary>The level direction to walk in, or zero. At its goal it dodges from side to side of an enemy in sight.</summary>
    public Vector3 Heading(NetPlayer me, Order order, Vector3? enemy)
    {
        var position = agent.Transform.Position = me.Transform.Position;
        if (
            order.Goal is not { } goal
            || Vector3.Distance(position, goal) <= order.StopWithin && (enemy is not null || order.StopWithin < 10)
        )
        {
            progress = (position, Now);
            return enemy is { } threat && order.Goal is not null ? Dodge(threat - position) : Vector3.Zero;
        }

        if (Vector3.Distance(position, progress.Place) > 1.5f)
        {
            progress = (position, Now);
        }
        else if (Now - progress.Time > PatienceSeconds)
        {
            sidestep = (whim.OnUnitCircle.ToVector3YFlat(), Now + SidestepSeconds);
            progress = (position, sidestep.Until);
        }

        agent.AreaMask = NetBot.WalkableAreasOf(me.Damagable.AllyGroup);
        agent.SetDestination(goal);
        return IsBlocked ? sidestep.Direction : FollowPath(position, goal);
    }

    private Vector3 FollowPath(Vector3 position, Vector3 goal)
    {
        if (!agent.IsOnLink)
        {
            linkReachedTime = Now;

            // The mesh keeps clear of walls, and a goal may lie in that margin.
            return (agent.DesiredVelocity != Vector3.Zero ? agent.DesiredVelocity : goal - position).Flat.Normalized;
        }

        var rest = (agent.CurrentLink.End - position).Flat;
        if (rest.Length() < 1 || Now - linkReachedTime > LinkSeconds)
            agent.CompleteLink();
        return rest.Normalized;
    }

    private Vector3 Dodge(Vector3 toEnemy)
    {
        if (Now >= circling.Until)
            circling = (circling.Side > 0 ? -1 : 1, Now + whim.Range(0.7f, 2f));
        return Vector3.Cross(Vector3.Up, toEnemy.Flat.Normalized) * circling.Side;
    }
}
