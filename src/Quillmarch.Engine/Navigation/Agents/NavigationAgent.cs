namespace Quillmarch.Engine.Navigation;

/// <summary>
/// Plans a character's way over the mesh. It moves nothing: before each frame's updates it finds the ground under its
/// object, wherever that has walked or been thrown, and works out the velocity that leads on from there.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>The least time between two plans that the agent makes because it has lost its way, in seconds.</summary>
    private const float ReplanInterval = 0.25f;

    /// <summary>The length of the desired velocity.</summary>
    public float Speed = 10;

    public int AreaMask = NavigationAreas.All;

    /// <summary>Of two agents that block each other, the one with the higher number gives way.</summary>
    public int AvoidancePriority = 50;

    /// <summary>The height of the object's position above the ground.</summary>
    public float BaseOffset;

    private readonly NavigationPath path = new();
    private Spot spot;
    private Vector3? target;
    private int corner;
    private (float Time, WalkMesh? Mesh, int Version, int AreaMask) planned;

    public bool IsOnMesh => spot.Patch is not null;
    public bool HasPath => path.Status != PathStatus.Invalid;
    public PathStatus PathStatus => path.Status;

    /// <summary>Where the path ends, which is short of the point asked for when that is off the mesh or out of reach.</summary>
    public Vector3 Destination => HasPath ? path.Corners[^1] + Lift : NextPosition;

    /// <summary>A stopped agent keeps its path and wants no velocity.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Level, and clear of other characters; zero at the end of the path and on a link.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>How the body is really moving. Given it, the agent keeps to one side of an obstacle.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The agent's place on the mesh.</summary>
    public Vector3 NextPosition
    {
        get => IsOnMesh ? spot.Position + Lift : Transform.Position;
        set => Locate(value);
    }

    /// <summary>From reaching a link until <see cref="CompleteLink"/>. The game takes the body across meanwhile.</summary>
    public bool IsOnLink { get; private set; }

    public LinkPassage CurrentLink { get; private set; }

    internal Avoidance Avoidance => field ??= new Avoidance(this);

    private Vector3 Lift => Vector3.Up * BaseOffset;

    /// <summary>Plans a path at once, or after the current link. Asking again for the same point costs nothing.</summary>
    public void SetDestination(Vector3 point)
    {
        if (!Navigation.Accepts(point) || (HasPath && target == point))
            return;
        target = point;
        Replan();
    }

    public void ResetPath()
    {
        target = null;
        path.Clear();
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>Puts the agent, not its object, on the mesh near a point. It leaves any link and keeps its destination.</summary>
    public void Warp(Vector3 position)
    {
        IsOnLink = false;
        Locate(position);
        Replan();
    }

    /// <summary>Goes on from wherever the body is now, whether or not it got across.</summary>
    public void CompleteLink() => Warp(Transform.Position);

    internal void Advance()
    {
        DesiredVelocity = Vector3.Zero;
        Locate(Transform.Position);
        var heading = IsOnMesh && !IsOnLink && !IsStopped ? FollowPath(Navigation.Mesh!) : Vector3.Zero;
        DesiredVelocity = Avoidance.Steer(spot, heading) * Speed;
    }

    protected override void OnEnable()
    {
        Navigation.Agents.Add(this);
        Locate(Transform.Position);
    }

    protected override void OnDisable()
    {
        Navigation.Agents.Remove(this);
        ResetPath();
        Avoidance.Reset();
        (spot, IsOnLink) = (default, false);
    }

    private void Locate(Vector3 position)
    {
        if (IsActiveAndEnabled)
            Navigation.Locate(position - Lift, PathFinder.SnapRange, SpotFilter.Ground(NavigationAreas.All), out spot);
    }

    private void Replan()
    {
        if (target is not { } point || !IsOnMesh || IsOnLink || Navigation.Mesh is not { } mesh)
            return;
        Navigation.Finder!.Find(spot, point, AreaMask, path);
        planned = (Time.Now, mesh, mesh.Version, AreaMask);
        corner = 1;
    }

    /// <summary>The direction of the next corner; zero when there is nowhere to walk.</summary>
    private Vector3 FollowPath(WalkMesh mesh)
    {
        if (planned != (planned.Time, mesh, mesh.Version, AreaMask) || (HasPath && IsLost(mesh)))
            Replan();
        if (!HasPath)
            return Vector3.Zero;

        // A fast body would overshoot a smaller mark, and turn back for it.
        float reach = Math.Max(0.4f, Speed * Time.Delta * 0.6f);
        var waypoints = path.Waypoints;
        while (corner + 1 < waypoints.Count && waypoints[corner].Crossing is null)
        {
            if (
                !IsAt(waypoints[corner].Spot, reach) && !mesh.IsStraightWalk(spot, waypoints[corner + 1].Spot, AreaMask)
            )
                break;
            corner++;
        }

        var (next, crossing) = waypoints[corner];
        if (crossing is not null && IsAt(next, reach + 0.6f))
        {
            CurrentLink = new LinkPassage(crossing.From.Position, crossing.To.Position, crossing.Link);
            IsOnLink = true;
            return Vector3.Zero;
        }

        var toNext = (next.Position - Transform.Position).Flat;
        if (IsAt(next, reach) && toNext.Length() <= reach)
            return Vector3.Zero;

        // Off the mesh the straight way may lead into whatever the mesh keeps clear of, so lean back toward it.
        return (toNext.Normalized + (spot.Position - Transform.Position).Flat.ClampLength(0.7f)).Normalized;
    }

    private bool IsLost(WalkMesh mesh) =>
        Time.Now - planned.Time >= ReplanInterval && !mesh.IsStraightWalk(spot, path.Waypoints[corner].Spot, AreaMask);

    private bool IsAt(Spot other, float reach)
    {
        var offset = other.Position - spot.Position;
        return offset.Flat.Length() <= reach && Math.Abs(offset.Y) <= reach + 1;
    }
}

/// <summary>The crossing that an agent has reached, in its direction of travel.</summary>
/// <param name="Link">None for a drop off a ledge.</param>
public readonly record struct LinkPassage(Vector3 Start, Vector3 End, NavigationLink? Link);
