namespace Quillmarch.Engine.Navigation;

/// <summary>Searches a mesh for the cheapest chain of patches (A*), and has it straightened into a path.</summary>
internal sealed class PathFinder(WalkMesh mesh)
{
    /// <summary>How far from the mesh the ends of a path may be.</summary>
    public const float SnapRange = 32;

    /// <summary>Overestimating what remains searches far less of a cluttered map, for paths a few percent longer.</summary>
    private const float Haste = 1.2f;

    /// <summary>The cost of ground outside the mask, so that it is left by the shortest way.</summary>
    private const float TrespassCost = 20;

    private readonly Node[] nodes = new Node[mesh.Patches.Length];
    private readonly bool[] reachableIslands = new bool[mesh.Patches.Length];
    private readonly PriorityQueue<int, float> open = new(mesh.Patches.Length * 2);
    private readonly List<Patch> chain = new(1024);
    private readonly Funnel funnel = new(mesh);
    private int search;
    private Vector3 goal;

    /// <summary>The link that looks better than walking, and the cost from its start to the goal.</summary>
    private (Vector3 Start, float Remainder)? shortcut;

    public void Find(Spot start, Vector3 target, int areaMask, NavigationPath path)
    {
        path.Clear();
        var filter = SpotFilter.Ground(areaMask);
        if (!mesh.FindNearest(target, SnapRange, SpotFilter.Ground(NavigationAreas.All), out var wanted))
            return;

        // Aiming at the nearest reachable spot saves searching the whole map for a way that does not exist.
        var end = wanted;
        if (end.Patch.Island != start.Patch.Island)
            filter = filter with { Islands = IslandsReachedFrom(start.Patch.Island, areaMask) };
        if (!filter.Accepts(end.Patch) && !mesh.FindNearest(target, SnapRange * 32, filter, out end))
            end = start;

        var last = Search(start, end, areaMask);
        Straighten(start, last.Nearest(Plan.Of(end.Position)), areaMask, path);
        path.Finish(last == wanted.Patch ? PathStatus.Complete : PathStatus.Partial);
    }

    private bool[] IslandsReachedFrom(int island, int areaMask)
    {
        Array.Clear(reachableIslands);
        reachableIslands[island] = true;
        for (bool hasGrown = true; hasGrown; )
        {
            hasGrown = false;
            foreach (var crossing in mesh.Crossings)
            {
                int to = crossing.To.Patch.Island;
                if (reachableIslands[crossing.From.Patch.Island] && !reachableIslands[to] && IsOpen(crossing, areaMask))
                    hasGrown = reachableIslands[to] = true;
            }
        }
        return reachableIslands;
    }

    private static bool IsOpen(Crossing crossing, int areaMask) =>
        (areaMask & (1 << crossing.Area)) != 0 && crossing.To.Patch.IsIn(areaMask);

    /// <summary>Returns the goal's patch, or failing that the one nearest to it.</summary>
    private Patch Search(Spot start, Spot end, int areaMask)
    {
        search++;
        goal = end.Position;
        ChooseShortcut(start.Position, areaMask);
        open.Clear();
        Offer(start, 0, null, null);

        var (nearest, nearestDistance) = (start.Patch, float.MaxValue);
        while (open.TryDequeue(out int index, out _))
        {
            ref var node = ref nodes[index];
            if (node.IsClosed)
                continue;
            node.IsClosed = true;

            var patch = mesh.Patches[index];
            if (patch == end.Patch)
                return patch;
            float distance = Vector3.DistanceSquared(patch.Nearest(Plan.Of(goal)).Position, goal);
            if (distance < nearestDistance)
                (nearest, nearestDistance) = (patch, distance);
            Expand(patch, node, areaMask);
        }
        return nearest;
    }

    private void Expand(Patch patch, in Node node, int areaMask)
    {
        float rate = patch.IsIn(areaMask) ? mesh.CostOf(patch.Area) : TrespassCost;
        foreach (ref readonly var portal in patch.Portals.AsSpan())
        {
            if (IsClosed(portal.To) || !WalkMesh.MayEnter(patch, portal.To, areaMask))
                continue;
            var entry = portal.To.Nearest(BestPointOn(portal, Plan.Of(node.Entry)));
            Offer(entry, node.Cost + rate * Vector3.Distance(node.Entry, entry.Position), patch, null);
        }

        for (int i = 0; i < patch.Crossings?.Count; i++)
        {
            var crossing = patch.Crossings[i];
            if (IsClosed(crossing.To.Patch) || !IsOpen(crossing, areaMask))
                continue;
            float approach = rate * Vector3.Distance(node.Entry, crossing.From.Position);
            Offer(crossing.To, node.Cost + approach + crossing.Cost, patch, crossing);
        }
    }

    /// <summary>The point of a portal that makes the least detour on the way to the goal.</summary>
    private Vector2 BestPointOn(in Portal portal, Vector2 from)
    {
        var to = Plan.Of(goal);
        var (near, far) = (Vector2.Abs(portal.Left - from), Vector2.Abs(portal.Left - to));
        var (before, after) = portal.Direction % 2 == 0 ? (near.X, far.X) : (near.Y, far.Y);
        var point = from + (to - from) * (before / (before + after + 1e-4f));
        return Vector2.ClampNative(
            point,
            Vector2.MinNative(portal.Left, portal.Right),
            Vector2.MaxNative(portal.Left, portal.Right)
        );
    }

    private bool IsClosed(Patch patch) => nodes[patch.Index].Search == search && nodes[patch.Index].IsClosed;

    private void Offer(Spot entry, float cost, Patch? parent, Crossing? crossing)
    {
        float remaining = Vector3.Distance(entry.Position, goal);
        if (shortcut is var (linkStart, rest))
            remaining = Math.Min(remaining, Vector3.Distance(entry.Position, linkStart) + rest);

        // A patch is entered at different points by different ways, so only their totals can be compared.
        ref var node = ref nodes[entry.Patch.Index];
        if (node.Search == search && node.Total <= cost + remaining)
            return;
        node = new Node(search, entry.Position, cost, cost + remaining, parent, crossing);
        open.Enqueue(entry.Patch.Index, cost + remaining * Haste);
    }

    /// <summary>Distance alone would never lead the search to a teleporter that lies away from the goal.</summary>
    private void ChooseShortcut(Vector3 start, int areaMask)
    {
        shortcut = null;
        float best = Vector3.Distance(start, goal);
        foreach (var crossing in mesh.Crossings)
        {
            if (crossing.Link is null || !IsOpen(crossing, areaMask))
                continue;
            float rest = crossing.Cost + Vector3.Distance(crossing.To.Position, goal);
            float total = Vector3.Distance(start, crossing.From.Position) + rest;
            if (total < best)
                (best, shortcut) = (total, (crossing.From.Position, rest));
        }
    }

    private void Straighten(Spot start, Spot end, int areaMask, NavigationPath path)
    {
        chain.Clear();
        for (var patch = end.Patch; patch is not null; patch = nodes[patch.Index].Parent)
            chain.Add(patch);

        funnel.Begin(start);
        for (int i = chain.Count - 2; i >= 0; i--)
        {
            if (nodes[chain[i].Index].Crossing is { } crossing)
            {
                funnel.End(new Waypoint(crossing.From, crossing), areaMask, path.Waypoints);
                funnel.Begin(crossing.To);
            }
            else
            {
                funnel.Pass(chain[i + 1], chain[i]);
            }
        }
        funnel.End(new Waypoint(end), areaMask, path.Waypoints);
    }

    private record struct Node(int Search, Vector3 Entry, float Cost, float Total, Patch? Parent, Crossing? Crossing)
    {
        public bool IsClosed { get; set; }
    }
}
