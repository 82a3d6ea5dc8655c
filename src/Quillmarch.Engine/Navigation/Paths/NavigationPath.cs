namespace Quillmarch.Engine.Navigation;

public enum PathStatus
{
    /// <summary>There is no path: one of its ends is nowhere near the mesh.</summary>
    Invalid,

    /// <summary>The goal cannot be reached; the path ends as near to it as can be.</summary>
    Partial,
    Complete,
}

/// <summary>A route over the mesh. Keep one and have it filled again, which allocates nothing.</summary>
public sealed class NavigationPath
{
    private readonly List<Vector3> corners = new(128);

    public PathStatus Status { get; private set; }

    /// <summary>The start, each bend and end of a link, and the end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    internal List<Waypoint> Waypoints { get; } = new(128);

    public void Clear()
    {
        Waypoints.Clear();
        Finish(PathStatus.Invalid);
    }

    internal void Finish(PathStatus status)
    {
        Status = status;
        corners.Clear();
        foreach (var waypoint in Waypoints)
            corners.Add(waypoint.Spot.Position);
    }
}

/// <param name="Crossing">How the next waypoint is reached, when not by walking.</param>
internal readonly record struct Waypoint(Spot Spot, Crossing? Crossing = null);
