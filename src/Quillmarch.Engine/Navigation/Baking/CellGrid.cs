namespace Quillmarch.Engine.Navigation;

/// <summary>The square columns that a map is divided into, seen from above.</summary>
internal readonly record struct CellGrid(Vector2 Origin, float CellSize, int Width, int Depth)
{
    /// <summary>The four directions are numbered +x, +z, -x, -z.</summary>
    public static ReadOnlySpan<int> StepX => [1, 0, -1, 0];
    public static ReadOnlySpan<int> StepZ => [0, 1, 0, -1];

    public static CellGrid Covering(Bounds bounds, float cellSize)
    {
        // Maps are built on round numbers; the odd margin keeps their edges off the cells' borders and centres.
        var origin = new Vector2(bounds.Min.X, bounds.Min.Z) - new Vector2(0.13f, 0.11f) * cellSize;
        var cells = (new Vector2(bounds.Max.X, bounds.Max.Z) - origin) / cellSize;
        return new CellGrid(origin, cellSize, (int)cells.X + 1, (int)cells.Y + 1);
    }

    public bool Contains(int x, int z) => (uint)x < Width && (uint)z < Depth;

    /// <summary>The same point with x and z counted in cells.</summary>
    public Vector3 ToCells(Vector3 world) =>
        new((world.X - Origin.X) / CellSize, world.Y, (world.Z - Origin.Y) / CellSize);

    public Vector3 ToWorld(float x, float height, float z) =>
        new(Origin.X + x * CellSize, height, Origin.Y + z * CellSize);
}
