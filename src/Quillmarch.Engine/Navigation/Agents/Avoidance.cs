namespace Quillmarch.Engine.Navigation;

/// <summary>
/// Bends one agent's heading round other characters. When it makes no headway all the same, it backs away from an
/// agent that goes before it, or tries a detour round whatever the mesh does not know of.
/// </summary>
internal sealed class Avoidance(NavigationAgent agent)
{
    /// <summary>How far ahead collisions are foreseen, in seconds.</summary>
    private const float Horizon = 0.8f;

    /// <summary>How much of the mesh must lie in a direction for it to be taken.</summary>
    private const float Probe = 1;

    /// <summary>Headway is judged over this many seconds, against this share of full speed.</summary>
    private const float HeadwayPeriod = 0.6f;
    private const float LeastHeadway = 0.15f;

    private readonly List<Collider> overlaps = new(128);
    private readonly List<CharacterController> neighbours = new(16);
    private readonly RandomSource random = new(agent.Engine.Navigation.Agents.IndexOf(agent));
    private Vector3 heading;
    private Vector3 lastPosition;
    private float watched;
    private float headway;
    private int setbacks;
    private Vector3 detour;
    private float detourLeft;
    private bool isGivingWay;
    private float radius;

    /// <summary>In degrees. Right turns come first, so that two who meet head on pick opposite sides.</summary>
    private static ReadOnlySpan<float> Turns => [0, 15, -15, 30, -30, 50, -50, 70, -70, 90, -90];

    private Vector3 Position => agent.Transform.Position;

    public void Reset() =>
        (heading, watched, headway, setbacks, detourLeft, isGivingWay) = (default, 0, 0, 0, 0, false);

    public Vector3 Steer(Spot spot, Vector3 wanted)
    {
        if (wanted == Vector3.Zero)
        {
            Reset();
            return wanted;
        }

        float delta = agent.Engine.Time.Delta;
        FindNeighbours();
        detourLeft -= delta;
        isGivingWay &= detourLeft > 0;
        if (detourLeft <= 0)
            WatchHeadway(spot, wanted, delta);
        (heading, lastPosition) = (wanted, Position);

        var course = detourLeft > 0 ? detour : wanted;
        return neighbours.Count == 0 && detourLeft <= 0 ? course : BestTurn(spot, course, detourLeft > 0);
    }

    private void FindNeighbours()
    {
        neighbours.Clear();
        var body = agent.Get<CharacterController>();
        if (body is null)
            return;

        radius = body.WorldRadius;
        float range = radius + Math.Min(agent.Speed * Horizon, 10);
        agent.Engine.Physics.OverlapSphere(Position, range, LayerMask.All, overlaps, triggers: false);
        foreach (var collider in overlaps)
        {
            bool isLevel = Math.Abs(collider.Transform.Position.Y - Position.Y) < body.Height;
            if (collider is CharacterController { DetectCollisions: true } other && other != body && isLevel)
                neighbours.Add(other);
        }
    }

    private void WatchHeadway(Spot spot, Vector3 wanted, float delta)
    {
        headway += Vector3.Dot(Position - lastPosition, heading);
        watched += delta;
        if (watched < HeadwayPeriod)
            return;

        setbacks = headway < watched * agent.Speed * LeastHeadway ? setbacks + 1 : 0;
        (watched, headway) = (0, 0);
        if (setbacks == 0)
            return;

        var (blocker, goesFirst) = FindBlocker(wanted);
        if (goesFirst)
        {
            (detour, detourLeft, isGivingWay) = (blocker!.Avoidance.Course, random.Range(0.8f, 1.4f), true);
        }
        else if (setbacks > (blocker is null ? 0 : 2))
        {
            // Chance and a growing length break any pattern that a fixed rule could be caught in.
            float angle = random.Range(60f, 120f) * (random.Value < 0.5f ? 1 : -1);
            detour = Turned(wanted, IsOpen(spot, Turned(wanted, angle)) ? angle : -angle);
            detourLeft = random.Range(0.3f, 0.3f + 0.3f * Math.Min(setbacks, 4));
        }
    }

    private Vector3 Course => isGivingWay ? detour : heading;

    /// <summary>An agent close ahead and coming this way, by preference one that this agent must give way to.</summary>
    private (NavigationAgent? Blocker, bool GoesFirst) FindBlocker(Vector3 wanted)
    {
        NavigationAgent? blocker = null;
        foreach (var body in neighbours)
        {
            var offset = (body.Transform.Position - Position).Flat;
            bool isAhead = Vector3.Dot(offset, wanted) > 0 && offset.Length() < radius + body.WorldRadius + 2;
            if (
                !isAhead
                || !body.TryGet(out NavigationAgent? other)
                || Vector3.Dot(other.Avoidance.Course, offset) >= 0
            )
                continue;
            if (other.Avoidance.isGivingWay || RankOf(other).CompareTo(RankOf(agent)) < 0)
                return (other, true);
            blocker = other;
        }
        return (blocker, false);
    }

    private static (int, int) RankOf(NavigationAgent one) =>
        (one.AvoidancePriority, one.Engine.Navigation.Agents.IndexOf(one));

    private Vector3 BestTurn(Spot spot, Vector3 course, bool isDetour)
    {
        var (best, lowest) = (isDetour ? heading : course, float.MaxValue);
        var moving = agent.Velocity.Flat.Normalized;
        foreach (float turn in Turns)
        {
            var direction = Turned(course, turn);
            float penalty = Math.Abs(turn) / 90 + (turn < 0 ? 0.1f : 0) - 0.15f * Vector3.Dot(direction, moving);
            penalty += 2.5f * Danger(direction * agent.Speed);

            // The path itself is known to be good, even where it bends within the probe's length.
            if (penalty < lowest && ((turn == 0 && !isDetour) || IsOpen(spot, direction)))
                (best, lowest) = (direction, penalty);
        }
        return best;
    }

    /// <summary>From 0 when a velocity meets nobody within the horizon, to 1 when it runs into someone now.</summary>
    private float Danger(Vector3 velocity)
    {
        float soonest = Horizon;
        foreach (var other in neighbours)
        {
            var offset = (other.Transform.Position - Position).Flat;
            var closing = velocity - other.Velocity.Flat;
            float approach = Vector3.Dot(offset, closing);
            float gap = offset.LengthSquared() - MathF.Pow(radius + other.WorldRadius + 0.2f, 2);
            float discriminant = approach * approach - closing.LengthSquared() * gap;
            if (approach > 1e-3f && discriminant > 0)
                soonest = Math.Clamp((approach - MathF.Sqrt(discriminant)) / closing.LengthSquared(), 0, soonest);
        }
        return 1 - soonest / Horizon;
    }

    private bool IsOpen(Spot spot, Vector3 direction) =>
        agent.Engine.Navigation.Mesh!.Follow(spot, Plan.Of(spot.Position + direction * Probe), agent.AreaMask)
            is not null;

    private static Vector3 Turned(Vector3 direction, float degrees) =>
        Quaternion.AngleAxis(degrees, Vector3.Up) * direction;
}
