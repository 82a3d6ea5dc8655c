namespace Quillmarch.Engine.Navigation;

/// <summary>The scene's navigation mesh and the queries on it. It is baked when first asked for or, when preloading, in the background.</summary>
public sealed class NavigationSystem(GameEngine engine) : EngineSystem(engine)
{
    private NavigationSurface? surface;
    private Func<(WalkMesh?, PathFinder?)>? bake;
    private bool isBaked;
    private WalkMesh? mesh;

    public NavigationAreas Areas => field ??= Engine.Content.All<NavigationAreas>().FirstOrDefault() ?? new();

    internal List<NavigationLink> Links { get; } = [];
    internal List<NavigationAgent> Agents { get; } = [];

    /// <summary>The mesh with its links up to date; none in a scene without a surface.</summary>
    internal WalkMesh? Mesh
    {
        get
        {
            if (!isBaked && surface is not null)
            {
                isBaked = true;
                (mesh, Finder) = (bake ?? Baking(surface.Survey()))();
                bake = null;
            }
            for (int i = 0; mesh is not null && i < Links.Count; i++)
                Links[i].ApplyTo(mesh);
            return mesh;
        }
    }

    internal PathFinder? Finder { get; private set; }

    /// <summary>Finds the nearest point of the mesh within a radius, among the areas of a mask.</summary>
    public bool FindNearest(Vector3 point, float radius, int areaMask, out Vector3 nearest)
    {
        nearest = point;
        if (!float.IsFinite(radius))
        {
            Engine.Log.Error("Navigation refused a non-finite radius.");
            return false;
        }
        bool found = Locate(point, radius, new SpotFilter(areaMask), out var spot);
        nearest = found ? spot.Position : point;
        return found;
    }

    /// <summary>Fills a path between the ground under two points. True unless it is invalid; it may be partial.</summary>
    public bool FindPath(Vector3 from, Vector3 to, int areaMask, NavigationPath path)
    {
        path.Clear();
        if (Accepts(to) && Locate(from, PathFinder.SnapRange, SpotFilter.Ground(NavigationAreas.All), out var start))
            Finder!.Find(start, to, areaMask, path);
        return path.Status != PathStatus.Invalid;
    }

    internal bool Locate(Vector3 point, float radius, in SpotFilter filter, out Spot spot)
    {
        spot = default;
        return Accepts(point) && Mesh is { } current && current.FindNearest(point, radius, filter, out spot);
    }

    internal bool Accepts(Vector3 point)
    {
        if (!point.AllFinite)
            Engine.Log.Error("Navigation refused a non-finite position.");
        return point.AllFinite;
    }

    internal void Use(NavigationSurface? next) =>
        (surface, bake, isBaked, mesh, Finder) = (next, null, false, null, null);

    internal void Forget(NavigationSurface old)
    {
        if (surface == old)
            Use(null);
    }

    // The bake may come much later, when players have built and moved things.
    protected internal override void OnSceneLoaded()
    {
        bake = isBaked || surface is null ? null : Baking(surface.Survey());
        if (bake is not null && Engine.Options.Preloads)
            bake = Task.Run(bake).GetAwaiter().GetResult;
    }

    // The path finder's tables are sized by the mesh, so they are made with it, in the background when preloading,
    // rather than by the first path that a fight asks for.
    private static Func<(WalkMesh?, PathFinder?)> Baking(Func<WalkMesh?> survey) =>
        () => survey() is { } baked ? (baked, new PathFinder(baked)) : (null, null);

    protected internal override void BeforeUpdates()
    {
        foreach (var agent in Agents)
            agent.Advance();
    }
}
