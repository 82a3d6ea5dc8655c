namespace Quillmarch.Engine.Navigation;

/// <summary>Records at which heights each column of a grid is cut by triangles, and finds the room between them.</summary>
internal sealed class SolidColumns(CellGrid grid, BakeSettings settings)
{
    private readonly int[] newest = new int[grid.Width * grid.Depth];
    private readonly float levelness = MathF.Cos(float.DegreesToRadians(settings.SlopeLimit + 0.1f));

    // Index 0 ends a column's chain.
    private readonly List<Cut> cuts = new(grid.Width * grid.Depth * 3) { default };
    private readonly List<Cut> sorted = [];

    /// <summary>Adds a triangle of a closed shape, with cross(b - a, c - a) pointing out of it.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a).Normalized;
        if (normal == Vector3.Zero || !normal.AllFinite)
            return;

        ReadOnlySpan<Vector3> triangle = [grid.ToCells(a), grid.ToCells(b), grid.ToCells(c)];
        Span<Vector3> strip = stackalloc Vector3[8];
        var extent = BoundsOf(triangle);
        int last = Math.Min((int)MathF.Floor(extent.Max.Z), grid.Depth - 1);
        for (int z = Math.Max((int)extent.Min.Z, 0); z <= last; z++)
            AddRow(triangle, normal, z, strip[..Slice(triangle, Vector3.UnitZ, z, strip)]);
    }

    /// <summary>Appends, from the bottom up, each space of a column that is high enough to stand in.</summary>
    public void AppendFloors(int x, int z, List<Floor> floors)
    {
        var column = Sorted(newest[z * grid.Width + x]);
        float top = float.MinValue;
        float walkable = float.NegativeInfinity;
        int depth = 0;
        for (int i = 0; i < column.Length; i++)
        {
            top = Math.Max(top, column[i].Top);
            depth += column[i].Depth;
            if (column[i].IsWalkable)
                walkable = Math.Max(walkable, column[i].Top);

            float ceiling = i + 1 < column.Length ? column[i + 1].Bottom : float.MaxValue;
            if (depth > 0 || ceiling - top < settings.Height)
                continue;

            // A low obstacle on level ground is stepped over, whatever its own slope.
            bool isWalkable = top - walkable <= settings.StepHeight;
            floors.Add(
                new Floor
                {
                    X = x,
                    Z = z,
                    Height = top,
                    Ceiling = ceiling,
                    IsWalkable = isWalkable,
                }
            );
            depth = 0;
        }
    }

    private Span<Cut> Sorted(int chain)
    {
        sorted.Clear();
        for (; chain != 0; chain = cuts[chain].Next)
        {
            int place = sorted.Count;
            while (place > 0 && sorted[place - 1].Bottom > cuts[chain].Bottom)
                place--;
            sorted.Insert(place, cuts[chain]);
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sorted);
    }

    private void AddRow(ReadOnlySpan<Vector3> triangle, Vector3 normal, int z, ReadOnlySpan<Vector3> strip)
    {
        if (strip.IsEmpty)
            return;

        Span<Vector3> piece = stackalloc Vector3[10];
        var extent = BoundsOf(strip);
        var (coverFrom, coverTo) = CrossingOf(triangle, z + 0.5f);
        bool isLevel = Math.Abs(normal.Y) >= levelness;
        var slope = isLevel ? normal * (-grid.CellSize / normal.Y) : default;
        float spread = (Math.Abs(slope.X) + Math.Abs(slope.Z)) / 2;
        float rowHeight = triangle[0].Y + slope.Z * (z + 0.5f - triangle[0].Z);
        int last = Math.Min((int)MathF.Floor(extent.Max.X), grid.Width - 1);
        for (int x = Math.Max((int)extent.Min.X, 0); x <= last; x++)
        {
            float middle = x + 0.5f;
            float bottom,
                top;
            if (isLevel)
            {
                // Most cells lie under level faces, whose plane gives the heights much faster than clipping.
                float height = rowHeight + slope.X * (middle - triangle[0].X);
                bottom = Math.Clamp(height - spread, extent.Min.Y, extent.Max.Y);
                top = Math.Clamp(height + spread, extent.Min.Y, extent.Max.Y);
            }
            else
            {
                var part = BoundsOf(piece[..Slice(strip, Vector3.UnitX, x, piece)]);
                if (part.IsEmpty)
                    continue;
                (bottom, top) = (part.Min.Y, part.Max.Y);
            }

            int depth = middle >= coverFrom && middle < coverTo ? (normal.Y < 0 ? 1 : -1) : 0;
            ref int head = ref newest[z * grid.Width + x];
            cuts.Add(new Cut(bottom, top, head, (sbyte)depth, isLevel && normal.Y > 0));
            head = cuts.Count - 1;
        }
    }

    /// <summary>The range of x in which a line along x meets a triangle. Neighbours agree exactly on a shared edge.</summary>
    private static (float From, float To) CrossingOf(ReadOnlySpan<Vector3> triangle, float z)
    {
        var (from, to) = (float.MaxValue, float.MinValue);
        for (int i = 0; i < 3; i++)
        {
            var (a, b) = (triangle[i], triangle[(i + 1) % 3]);
            if (a.Z > b.Z)
                (a, b) = (b, a);
            if (z < a.Z || z >= b.Z)
                continue;
            float x = a.X + (b.X - a.X) * (z - a.Z) / (b.Z - a.Z);
            (from, to) = (Math.Min(from, x), Math.Max(to, x));
        }
        return (from, to);
    }

    /// <summary>Cuts out the part of a convex polygon in one row of cells, and returns its number of corners.</summary>
    private static int Slice(ReadOnlySpan<Vector3> polygon, Vector3 axis, int row, Span<Vector3> result)
    {
        Span<Vector3> half = stackalloc Vector3[10];
        return Clip(half[..Clip(polygon, axis, row, half)], -axis, -row - 1, result);
    }

    private static int Clip(ReadOnlySpan<Vector3> polygon, Vector3 axis, float from, Span<Vector3> result)
    {
        int count = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var (a, b) = (polygon[i], polygon[(i + 1) % polygon.Length]);
            var (depthA, depthB) = (Vector3.Dot(a, axis) - from, Vector3.Dot(b, axis) - from);
            if (depthA >= 0)
                result[count++] = a;
            if (depthA * depthB < 0)
                result[count++] = a + (b - a) * (depthA / (depthA - depthB));
        }
        return count;
    }

    private static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        var bounds = Bounds.Empty;
        foreach (var point in points)
            bounds = bounds.Including(point);
        return bounds;
    }

    /// <param name="Depth">+1 where the column's centre line, going up, enters a shape; -1 where it leaves one.</param>
    private readonly record struct Cut(float Bottom, float Top, int Next, sbyte Depth, bool IsWalkable);
}
