namespace Quillmarch.Engine.Navigation;

/// <summary>A way between two points that is not a walk, such as a jump or a teleport. Changes take effect at once.</summary>
public sealed class NavigationLink : Component, ICheckedContent
{
    /// <summary>How far from the mesh an end may be.</summary>
    private const float SnapRange = 5;

    /// <summary>This object, when not set.</summary>
    public Transform? Start;
    public Transform? End;
    public bool IsTwoWay;
    public bool IsActivated = true;
    public string Area = nameof(NavigationAreas.Jump);

    /// <summary>How many times its length the link counts. When negative, its area's cost.</summary>
    public float Cost = -1;

    private (WalkMesh Mesh, Vector3 Start, Vector3 End, bool IsTwoWay, string Area, float Cost)? applied;

    public IEnumerable<string> FindProblems() => Navigation.Areas.FindProblemsWith(Area);

    /// <summary>Brings the mesh's crossings into line with the fields and the positions of the ends.</summary>
    internal void ApplyTo(WalkMesh mesh)
    {
        if (!IsActivated || !End.Exists())
        {
            Withdraw();
            return;
        }

        var start = Start.Exists() ? Start.Position : Transform.Position;
        var wanted = (mesh, start, End.Position, IsTwoWay, Area, Cost);
        if (applied == wanted)
            return;

        Withdraw();
        applied = wanted;
        var ground = SpotFilter.Ground(NavigationAreas.All);
        if (
            !mesh.FindNearest(start, SnapRange, ground, out var from)
            || !mesh.FindNearest(End.Position, SnapRange, ground, out var to)
        )
            return;

        int area = Navigation.Areas.NumberOf(Area);
        float cost = Vector3.Distance(from.Position, to.Position) * (Cost >= 0 ? Cost : mesh.CostOf(area));
        mesh.Add(new Crossing(from, to, area, cost, this));
        if (IsTwoWay)
            mesh.Add(new Crossing(to, from, area, cost, this));
    }

    protected override void OnEnable() => Navigation.Links.Add(this);

    protected override void OnDisable()
    {
        Navigation.Links.Remove(this);
        Withdraw();
    }

    private void Withdraw()
    {
        applied?.Mesh.RemoveCrossingsOf(this);
        applied = null;
    }
}
