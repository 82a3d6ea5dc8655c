/*
 * Divides the walkable floors among rectangular patches, then links these into a graph. Build
 * grows the patches in three passes, and a shared array records which patch owns each floor.
 * Portals are sought only when all floors have been claimed, because they are read from the owners
 * on both sides of a border, and islands are numbered last by following the portals. SpotOf relies
 * on the owners too, so it may be called only after Build, and only for walkable floors.
 */
namespace Quillmarch.Engine.Navigation;

/// <summary>Covers the walkable floors with rectangles of one area each, and finds the portals between them.</summary>
internal sealed class PatchBuilder(FloorField field)
{
    private const int LongestSide = 32;

    /// <summary>
    /// Indexed like the field's floors. Null means not yet claimed or, after Build, not walkable.
    /// </summary>
    private readonly Patch?[] owners = new Patch?[field.Floors.Length];
    private readonly List<Patch> patches = [];

    /// <summary>The floors of the rectangle being grown, by row and column.</summary>
    private readonly int[,] cells = new int[LongestSide, LongestSide];

    public Patch[] Build()
    {
        var seeds = new List<int>();

        // Large squares claim the open ground first, or the ragged edges would cut it all into slivers.
        foreach (int side in (ReadOnlySpan<int>)[16, 4, 1])
        {
            var floors = field.Floors;
            for (int i = 0; i < floors.Length; i++)
            {
                // The side is a power of two, so this keeps floors whose x and z are both
                // multiples of it. In the last pass each floor qualifies and a single cell is
                // large enough, so no walkable floor is left without a patch.
                bool isAligned = ((floors[i].X | floors[i].Z) & (side - 1)) == 0;
                if (isAligned && IsFree(i, floors[i].Area) && Grow(i, side))
                    seeds.Add(i);
            }
        }

        foreach (int seed in seeds)
            owners[seed]!.Portals = FindPortals(seed);
        NumberIslands();
        return [.. patches];
    }

    public Spot SpotOf(int floor) => new(owners[floor]!, field.CenterOf(field.Floors[floor]));

    private bool IsFree(int floor, int area) =>
        floor >= 0 && owners[floor] is null && field.Floors[floor].IsWalkable && field.Floors[floor].Area == area;

    private bool Grow(int seed, int shortestSide)
    {
        var first = field.Floors[seed];
        var (width, depth) = (1, 1);
        var (widens, deepens) = (true, true);
        cells[0, 0] = seed;
        while (widens || deepens)
        {
            // Width and depth grow in turn, which keeps the rectangle near a square. A side that
            // has been blocked once is not tried again.
            if (widens &= widens && Extend(0, width, depth, first.Area))
                width++;
            if (deepens &= deepens && Extend(1, depth, width, first.Area))
                depth++;
        }
        // Nothing has been claimed yet, so a later pass with a smaller side can still use these
        // floors.
        if (Math.Min(width, depth) < shortestSide)
            return false;

        var heights = new float[width * depth];
        var corner = field.Grid.ToWorld(first.X, 0, first.Z);
        var patch = new Patch(patches.Count, first.Area, corner, field.Grid.CellSize, width, heights);
        for (int i = 0; i < heights.Length; i++)
        {
            // Heights are stored row by row along x: at width 5, index 7 is row 1, column 2.
            int floor = cells[i / width, i % width];
            heights[i] = field.Floors[floor].Height;
            owners[floor] = patch;
        }
        patches.Add(patch);
        return true;
    }

    /// <summary>Adds a line of cells on the +x (0) or +z (1) side, if all are free and joined to one another.</summary>
    private bool Extend(int direction, int line, int length, int area)
    {
        if (line == LongestSide)
            return false;

        var floors = field.Floors;
        for (int i = 0; i < length; i++)
        {
            int next = floors[At(line - 1, i)].Neighbours[direction];
            // The new cell must be the same floor whether reached from the line before or from its
            // neighbour within the new line. Otherwise a rectangle could join floors of different
            // levels where the ground winds over itself.
            if (!IsFree(next, area) || (i > 0 && floors[At(line, i - 1)].Neighbours[1 - direction] != next))
                return false;
            At(line, i) = next;
        }
        return true;

        ref int At(int across, int along) => ref direction == 0 ? ref cells[along, across] : ref cells[across, along];
    }

    /// <summary>Walks round a patch from its lowest corner, with the patch on the left.</summary>
    private Portal[] FindPortals(int floor)
    {
        var floors = field.Floors;
        var patch = owners[floor]!;
        var portals = new List<Portal>();
        var point = patch.Min;
        for (int heading = 0; heading < 4; heading++)
        {
            // Heading +x follows the low z side and looks out toward -z; heading +z then looks
            // toward +x, and so on round.
            int outward = (heading + 3) % 4;
            var step = new Vector2(CellGrid.StepX[heading], CellGrid.StepZ[heading]) * field.Grid.CellSize;
            Patch? previous = null;
            while (true)
            {
                var beyond = OwnerOf(floors[floor].Neighbours[outward]);
                // Adjoining cells that border the same patch share one portal, whose far end moves
                // along: three cells of 0.5 make one portal 1.5 long. The comparison starts afresh
                // on each side, so a portal never bends round a corner.
                if (beyond is not null && beyond == previous)
                    portals[^1] = portals[^1] with { Left = point + step };
                else if (beyond is not null)
                    portals.Add(new Portal(beyond, outward, point + step, point));
                previous = beyond;
                point += step;

                int next = floors[floor].Neighbours[heading];
                // The floor stays on the corner cell, where the next heading begins, while the
                // point has already moved on to the patch's corner.
                if (OwnerOf(next) != patch)
                    break;
                floor = next;
            }
        }
        return [.. portals];
    }

    /// <summary>
    /// A neighbour that was ruled out for clearance still has an index but no owner, so it counts
    /// as a border just as -1 does.
    /// </summary>
    private Patch? OwnerOf(int floor) => floor < 0 ? null : owners[floor];

    private void NumberIslands()
    {
        var waiting = new Stack<Patch>();
        foreach (var seed in patches)
        {
            waiting.Push(seed);
            while (waiting.TryPop(out var patch))
            {
                // A patch can be pushed by several neighbours, and its number marks it as done.
                // This needs islands to start below 0. Drops off ledges play no part here, so two
                // islands may still be joined by one.
                if (patch.Island >= 0)
                    continue;
                patch.Island = seed.Index;
                foreach (var portal in patch.Portals)
                    waiting.Push(portal.To);
            }
        }
    }
}
