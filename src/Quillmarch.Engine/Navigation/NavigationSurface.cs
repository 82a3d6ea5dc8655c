namespace Quillmarch.Engine.Navigation;

/// <summary>Gives its scene a navigation mesh, baked from the colliders that stand still. A scene has one at most.</summary>
public sealed class NavigationSurface : Component, ICheckedContent
{
    private const float MostColumns = 4e6f;

    /// <summary>The layers of the ground and the obstacles.</summary>
    public LayerMask Layers = LayerMask.All;

    /// <summary>A box along the world's axes, centred on this object, that limits the mesh. Zero for no limit.</summary>
    public Vector3 Size;

    public BakeSettings Settings = new();

    public IEnumerable<string> FindProblems() => Settings.IsValid ? [] : ["the bake settings are out of range"];

    /// <summary>Notes the scene as it is now, and returns the work of baking it, which any thread may do.</summary>
    internal Func<WalkMesh?> Survey()
    {
        var corners = new List<Vector3>();
        foreach (var collider in Physics.Colliders.Where(IsScenery))
            collider.AppendTriangles(corners);
        List<AreaBox> areas =
        [
            .. Engine.Scenes.FindAll<NavigationVolume>().Where(v => v.Enabled && v.IsSound).Select(v => v.Box),
        ];
        if (corners.Count == 0)
            return () => null;

        var bounds = BoundsOf(corners);
        var cells = bounds.Size / Settings.CellSize;
        if (Settings.IsValid && cells.X * cells.Z <= MostColumns)
        {
            var costs = Navigation.Areas.CostsByNumber();
            return () => new WalkMesh(corners, bounds, Settings, areas, costs);
        }

        Log.Error($"{this} cannot bake {bounds.Size}: limit its size, and check its settings");
        return () => null;
    }

    protected override void OnEnable() => Navigation.Use(this);

    protected override void OnDisable() => Navigation.Forget(this);

    private bool IsScenery(Collider collider) =>
        Layers.Contains(collider.Object.Layer)
        && collider is { IsTrigger: false, Body: null } and not CharacterController
        && collider.GetInParent<LeftOutOfNavigation>() is null;

    private Bounds BoundsOf(List<Vector3> corners)
    {
        var bounds = corners.Aggregate(Bounds.Empty, (box, corner) => box.Including(corner));
        if (Size == Vector3.Zero)
            return bounds;

        var limit = Bounds.Around(Transform.Position, Size);
        return new Bounds(limit.ClosestPoint(bounds.Min), limit.ClosestPoint(bounds.Max));
    }
}
