namespace Quillmarch.Engine.Navigation;

/// <summary>The walkable surface of a map, with the queries that need no search.</summary>
internal sealed class WalkMesh
{
    private const float BucketSize = 8;
    private const float Tolerance = 2e-3f;

    private readonly CellGrid grid;
    private readonly List<Patch>?[] buckets;
    private readonly float[] areaCosts;

    /// <param name="corners">The obstacles, three corners to a triangle.</param>
    public WalkMesh(List<Vector3> corners, Bounds bounds, BakeSettings settings, List<AreaBox> areas, float[] areaCosts)
    {
        this.areaCosts = areaCosts;
        var field = new FloorField(corners, bounds, settings, areas);
        var builder = new PatchBuilder(field);
        Patches = builder.Build();

        grid = CellGrid.Covering(bounds, BucketSize);
        buckets = new List<Patch>?[grid.Width * grid.Depth];
        foreach (var patch in Patches)
        {
            var (min, max) = (BucketOf(patch.Min), BucketOf(patch.Max));
            for (int z = min.Z; z <= max.Z; z++)
            for (int x = min.X; x <= max.X; x++)
                (buckets[z * grid.Width + x] ??= []).Add(patch);
        }

        foreach (var drop in LedgeDrops.Find(field, builder))
            Add(drop);
    }

    public Patch[] Patches { get; }
    public List<Crossing> Crossings { get; } = [];

    /// <summary>Changes whenever a crossing comes or goes, which may spoil or better the paths found before.</summary>
    public int Version { get; private set; }

    public float CostOf(int area) => areaCosts[area];

    public void Add(Crossing crossing)
    {
        Crossings.Add(crossing);
        (crossing.From.Patch.Crossings ??= []).Add(crossing);
        Version++;
    }

    public void RemoveCrossingsOf(NavigationLink link)
    {
        for (int i = Crossings.Count - 1; i >= 0; i--)
        {
            if (Crossings[i].Link != link)
                continue;
            Crossings[i].From.Patch.Crossings!.Remove(Crossings[i]);
            Crossings.RemoveAt(i);
            Version++;
        }
    }

    public bool FindNearest(Vector3 point, float radius, in SpotFilter filter, out Spot nearest)
    {
        // Most points are on the mesh or beside it, so a wide search is worth putting off.
        for (float reach = 2; reach < radius; reach *= 4)
        {
            if (FindWithin(point, reach, filter, out nearest))
                return true;
        }
        return FindWithin(point, radius + Tolerance, filter, out nearest);
    }

    /// <summary>Whether the straight way between two spots stays on the mesh, and off ground dearer than theirs.</summary>
    public bool IsStraightWalk(Spot from, Spot to, int areaMask)
    {
        float dearest = Math.Max(CostOf(from.Patch.Area), CostOf(to.Patch.Area));
        var end = Follow(from, Plan.Of(to.Position), areaMask, dearest);
        return end is not null
            && (end == to.Patch || Vector3.Distance(end.Nearest(Plan.Of(to.Position)).Position, to.Position) < 1);
    }

    /// <summary>Walks straight toward a point, and gives the patch that holds it unless an edge came first.</summary>
    public Patch? Follow(Spot from, Vector2 target, int areaMask, float dearest = float.MaxValue)
    {
        var origin = Plan.Of(from.Position);
        var way = target - origin;
        for (var patch = from.Patch; ; )
        {
            float exitX = way.X == 0 ? 1 : ((way.X > 0 ? patch.Max.X : patch.Min.X) - origin.X) / way.X;
            float exitZ = way.Y == 0 ? 1 : ((way.Y > 0 ? patch.Max.Y : patch.Min.Y) - origin.Y) / way.Y;
            if (exitX >= 1 && exitZ >= 1)
                return patch;

            int direction = exitX < exitZ ? (way.X > 0 ? 0 : 2) : (way.Y > 0 ? 1 : 3);
            var next = Beyond(patch, direction, origin + way * Math.Min(exitX, exitZ));
            if (next is null || !MayEnter(patch, next, areaMask) || CostOf(next.Area) > dearest)
                return null;
            patch = next;
        }
    }

    /// <summary>Whoever has been pushed into an area outside their mask may walk on in it, to get out.</summary>
    public static bool MayEnter(Patch from, Patch to, int areaMask) => to.IsIn(areaMask) || to.Area == from.Area;

    private static Patch? Beyond(Patch patch, int direction, Vector2 point)
    {
        foreach (ref readonly var portal in patch.Portals.AsSpan())
        {
            bool isWithin = Vector2.Dot(portal.Left - point, portal.Right - point) <= Tolerance;
            if (portal.Direction == direction && isWithin)
                return portal.To;
        }
        return null;
    }

    private bool FindWithin(Vector3 point, float radius, in SpotFilter filter, out Spot nearest)
    {
        nearest = default;
        float best = radius * radius;
        var center = Plan.Of(point);
        var (min, max) = (BucketOf(center - new Vector2(radius)), BucketOf(center + new Vector2(radius)));
        for (int z = min.Z; z <= max.Z; z++)
        for (int x = min.X; x <= max.X; x++)
        {
            if (buckets[z * grid.Width + x] is not { } bucket)
                continue;
            foreach (var patch in bucket)
            {
                if (!filter.Accepts(patch))
                    continue;
                var spot = patch.Nearest(center);
                float distance = filter.DistanceSquared(spot.Position - point);
                if (distance <= best)
                    (best, nearest) = (distance, spot);
            }
        }
        return nearest.Patch is not null;
    }

    private (int X, int Z) BucketOf(Vector2 point)
    {
        var cell = (point - grid.Origin) / BucketSize;
        return (Math.Clamp((int)cell.X, 0, grid.Width - 1), Math.Clamp((int)cell.Y, 0, grid.Depth - 1));
    }
}
