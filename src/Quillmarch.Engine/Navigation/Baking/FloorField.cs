/*
 * Turns the triangles of a map into one list of floors, column by column, in which neighbours
 * refer to each other by index. The constructor does the work and its order matters: floors are
 * appended, areas marked, walkability settled and neighbours joined, and only then are edges,
 * known by a missing neighbour, widened by the character's radius. Floors ruled out in that last
 * step keep their place and their links, so indices stay valid and a search can still look across
 * them.
 */
using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Navigation;

/// <summary>Every floor of a map, joined to its neighbours, with those too close to a wall or ledge ruled out.</summary>
internal sealed class FloorField
{
    private readonly List<Floor> floors;
    /// <summary>
    /// Column c holds the floors from columnStarts[c] up to but not including columnStarts[c + 1].
    /// The extra entry gives the last column its end, and an empty column has two equal entries.
    /// </summary>
    private readonly int[] columnStarts;

    /// <param name="corners">Three to a triangle.</param>
    public FloorField(List<Vector3> corners, Bounds bounds, BakeSettings settings, List<AreaBox> areas)
    {
        Settings = settings;
        Grid = CellGrid.Covering(bounds, settings.CellSize);
        var solids = new SolidColumns(Grid, settings);
        for (int i = 0; i < corners.Count; i += 3)
            solids.Add(corners[i], corners[i + 1], corners[i + 2]);

        columnStarts = new int[Grid.Width * Grid.Depth + 1];
        floors = new List<Floor>(columnStarts.Length * 5 / 4);
        for (int column = 0; column + 1 < columnStarts.Length; column++)
        {
            solids.AppendFloors(column % Grid.Width, column / Grid.Width, floors);
            columnStarts[column + 1] = floors.Count;
        }

        foreach (var box in areas)
            Mark(box);
        foreach (ref var floor in Floors)
        {
            // Floors outside the bounds stay in the list, where FloorUnder still finds them. This
            // must precede Connect, which links walkable floors only.
            bool isInBounds = floor.Height >= bounds.Min.Y && floor.Height <= bounds.Max.Y;
            floor.IsWalkable &= isInBounds && floor.Area != NavigationAreas.NotWalkable;
        }
        Connect();
        KeepClearOfEdges();
    }

    public BakeSettings Settings { get; }
    public CellGrid Grid { get; }
    /// <summary>
    /// A view into the list's own storage, so writing through it changes the floors. Adding to the
    /// list could leave an older span on a discarded array.
    /// </summary>
    public Span<Floor> Floors => CollectionsMarshal.AsSpan(floors);

    /// <summary>The floor beneath a character whose feet pass through a column at some height; -1 if it does not fit.</summary>
    public int FloorUnder(int x, int z, float feet)
    {
        var (first, end) = Column(x, z);
        for (int i = first; i < end; i++)
        {
            // With the default settings and feet at 12, a floor may lie as high as 12.52 and needs
            // a ceiling of at least 17. Ground at 0 beneath a roof at 11 is passed over, but open
            // ground at 0 is found.
            if (Floors[i].Height <= feet + Settings.Climb && Floors[i].Ceiling >= feet + Settings.Height)
                return i;
        }
        return -1;
    }

    public Vector3 CenterOf(in Floor floor) => Grid.ToWorld(floor.X + 0.5f, floor.Height, floor.Z + 0.5f);

    /// <summary>
    /// Outside the grid this gives 0 to 0, an empty range, so callers may ask for columns past the
    /// border.
    /// </summary>
    private (int First, int End) Column(int x, int z) =>
        Grid.Contains(x, z) ? (columnStarts[z * Grid.Width + x], columnStarts[z * Grid.Width + x + 1]) : default;

    private void Mark(AreaBox box)
    {
        if (!Matrix4x4.Invert(box.UnitCubeToWorld, out var toCube))
            return;

        var extent = AreaBox.UnitCube.Transformed(box.UnitCubeToWorld);
        var (min, max) = (Grid.ToCells(extent.Min), Grid.ToCells(extent.Max));
        for (int z = Math.Max((int)min.Z, 0); z <= Math.Min(max.Z, Grid.Depth); z++)
        for (int x = Math.Max((int)min.X, 0); x <= Math.Min(max.X, Grid.Width); x++)
        {
            var (first, end) = Column(x, z);
            foreach (ref var floor in Floors[first..end])
            {
                // Measured a little above the floor, so that a box standing on it counts.
                var point = CenterOf(floor) + Vector3.Up * 0.1f;
                // NotWalkable stays once given, whatever the order of the boxes; among other areas
                // the last box wins.
                if (
                    floor.Area != NavigationAreas.NotWalkable
                    && AreaBox.UnitCube.Contains(Vector3.Transform(point, toCube))
                )
                    floor.Area = (byte)box.Area;
            }
        }
    }

    private void Connect()
    {
        var all = Floors;
        float climb = Settings.Climb;
        foreach (ref var floor in all)
        {
            for (int direction = 0; direction < 4; direction++)
            {
                floor.Neighbours[direction] = -1;
                var (first, end) = Column(floor.X + CellGrid.StepX[direction], floor.Z + CellGrid.StepZ[direction]);
                for (int i = first; i < end && floor.IsWalkable; i++)
                {
                    ref var other = ref all[i];
                    // The opening that both floors share: heights 0 and 0.5 under ceilings 6 and
                    // 5.2 leave 4.7, too low for a character of height 5.
                    float room = Math.Min(floor.Ceiling, other.Ceiling) - Math.Max(floor.Height, other.Height);
                    if (other.IsWalkable && Math.Abs(other.Height - floor.Height) <= climb && room >= Settings.Height)
                        floor.Neighbours[direction] = i;
                }
            }
        }
    }

    /// <summary>Spreads inward from each edge, carrying the offset from it, so that clearance is a true circle.</summary>
    private void KeepClearOfEdges()
    {
        var all = Floors;
        var nearest = new float[all.Length];
        Array.Fill(nearest, MathF.Pow(Settings.Radius / Grid.CellSize, 2));
        var front = new Queue<(int Floor, int X, int Z)>();
        for (int i = 0; i < all.Length; i++)
        {
            for (int direction = 0; direction < 4 && all[i].IsWalkable; direction++)
            {
                // The offset runs from the missing cell to this floor, so a gap on the +x side
                // starts as (-1, 0).
                if (all[i].Neighbours[direction] < 0)
                    Reach(i, -CellGrid.StepX[direction], -CellGrid.StepZ[direction]);
            }
        }

        while (front.TryDequeue(out var from))
        {
            all[from.Floor].IsWalkable = false;
            for (int direction = 0; direction < 4; direction++)
            {
                if (all[from.Floor].Neighbours[direction] is var next and >= 0)
                    Reach(next, from.X + CellGrid.StepX[direction], from.Z + CellGrid.StepZ[direction]);
            }
        }

        void Reach(int floor, int x, int z)
        {
            // The gap between the two cells' squares; of equal gaps the one with the nearer centre spreads on.
            var gap = Vector2.Max(Vector2.Abs(new Vector2(x, z)) - Vector2.One, Vector2.Zero);
            // Squared, in cells. Radius 2 and cells of 0.5 set the limit at 16: straight in from
            // an edge, the fourth cell gets 9.0016 and is ruled out, while the fifth gets 16.0025
            // and stays.
            float distance = gap.LengthSquared() + (x * x + z * z) * 1e-4f;
            if (distance >= nearest[floor])
                return;
            nearest[floor] = distance;
            front.Enqueue((floor, x, z));
        }
    }
}
