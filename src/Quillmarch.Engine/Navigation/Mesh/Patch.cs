namespace Quillmarch.Engine.Navigation;

/// <summary>A face of the mesh: a rectangle seen from above, which follows the height of the ground cell by cell.</summary>
internal sealed class Patch(int index, int area, Vector3 corner, float cellSize, int width, float[] heights)
{
    /// <summary>Points are kept this far inside, so that none is on two patches at once.</summary>
    private const float Inset = 0.01f;

    public int Index { get; } = index;
    public int Area { get; } = area;

    /// <summary>The extent in x and z.</summary>
    public Vector2 Min { get; } = Plan.Of(corner);
    public Vector2 Max { get; } = Plan.Of(corner) + new Vector2(width, heights.Length / width) * cellSize;

    /// <summary>Shared by all patches that can be walked between without a link.</summary>
    public int Island { get; set; } = -1;

    public Portal[] Portals { get; set; } = [];

    /// <summary>The drops and links that start here.</summary>
    public List<Crossing>? Crossings { get; set; }

    public bool IsIn(int areaMask) => (areaMask & (1 << Area)) != 0;

    public Spot Nearest(Vector2 point)
    {
        point = Vector2.ClampNative(point, Min + new Vector2(Inset), Max - new Vector2(Inset));
        var cell = (point - Min) / cellSize;
        return new Spot(this, new Vector3(point.X, heights[(int)cell.Y * width + (int)cell.X], point.Y));
    }
}

/// <summary>The border with a neighbouring patch; left and right are as seen when leaving in <c>Direction</c>.</summary>
internal readonly record struct Portal(Patch To, int Direction, Vector2 Left, Vector2 Right);

/// <summary>A point on the mesh.</summary>
internal readonly record struct Spot(Patch Patch, Vector3 Position);

/// <summary>A one-way connection that leaves the mesh: a ledge drop, or one direction of a link.</summary>
internal sealed record Crossing(Spot From, Spot To, int Area, float Cost, NavigationLink? Link);
