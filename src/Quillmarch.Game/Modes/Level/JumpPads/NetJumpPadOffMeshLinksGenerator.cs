/*
 * Follows the pad's NetDraggable: each change of carrier removes the old links, and once nobody
 * carries the pad a survey is scheduled. The survey casts lines downwards from a ring of points
 * above the pad, and each hit that lies near walkable navigation mesh becomes a link from the pad
 * to that spot. The links are kept in a list so that the next change, or disabling, can destroy
 * them.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Links a carriable jump pad, wherever it is put down, to the high ground around it, for its team's bots.</summary>
public sealed class NetJumpPadOffMeshLinksGenerator : Component
{
    /// <summary>A pad is let go at head height, and has to land before the ground around it is surveyed.</summary>
    private const float SettleSeconds = 1;

    /// <summary>Landing spots are looked for between this height above the pad and <see cref="maxHeight"/>.</summary>
    public float minHeight = 5;
    public float maxHeight = 40;
    public float placementRadius = 10;
    public float navMeshSampleRadius = 3;

    /// <summary>The number of directions tried.</summary>
    public int linksCount = 10;
    public float navMeshCost = 0.5f;
    public LayerMask obstacles = LayerMask.Of(Layers.obstacles);

    private readonly List<NavigationLink> offMeshLinks = [];
    private NetDraggable? netDraggable;
    private NetJumpPad netJumpPad = null!;

    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        pivot + Quaternion.Euler(angles) * (point - pivot);

    public void GenerateNewOffMeshLinks()
    {
        var pad = Transform.Position;
        // With the defaults, the ring lies 40 above the pad at radius 10, each line falls 35 and
        // so ends 5 above the pad, and the 10 directions are 36 degrees apart.
        var first = pad + new Vector3(0, maxHeight, placementRadius);
        var drop = Vector3.Down * MathF.Abs(maxHeight - minHeight);
        for (int i = 0; i < linksCount; i++)
        {
            var top = RotatePointAroundPivot(first, pad, Vector3.Up * (i * 360f / linksCount));
            // A direction with no obstacle below, or with no walkable mesh close to the hit, gets
            // no link.
            if (
                Physics.Linecast(top, top + drop, obstacles, out var hit, triggers: false)
                && Navigation.FindNearest(hit.Point, navMeshSampleRadius, 1 << NavMeshAreas.walkable, out var landing)
            )
                offMeshLinks.Add(CreateNewOffMeshLink(landing));
        }
    }

    public NavigationLink CreateNewOffMeshLink(Vector3 position)
    {
        var root = Engine.Create($"{Name}_OffMeshLink");
        root.Transform.Position = Transform.Position;
        var link = root.Add<NavigationLink>();
        link.Start = Engine.Create("StartPoint", root.Transform).Transform;
        link.End = Engine.Create("EndPoint", root.Transform).Transform;
        link.End.Position = position;
        link.Cost = navMeshCost;
        // Group 0 gets the blue area and any other group the red one, as the pad's group stands at
        // this moment.
        link.Area = Navigation.Areas.NameOf(
            netJumpPad.AllyGroup == 0 ? NavMeshAreas.walkableForBlue : NavMeshAreas.walkableForRed
        );
        return link;
    }

    public void ClearOffMeshLinks()
    {
        foreach (var link in offMeshLinks)
            link.OrNull()?.Object.Destroy();
        offMeshLinks.Clear();
    }

    protected override void OnWake()
    {
        netDraggable = Get<NetDraggable>();
        netJumpPad = Require<NetJumpPad>();
    }

    protected override void OnEnable() => WhileEnabled(NetDraggable.OnCarrierChangedEvent, OnCarrierChanged);

    protected override void OnDisable() => ClearOffMeshLinks();

    private void OnCarrierChanged(
        NetDraggable draggable,
        NetDraggableCarrier? oldCarrier,
        NetDraggableCarrier? newCarrier
    )
    {
        if (draggable != netDraggable)
            return;

        ClearOffMeshLinks();
        // Cancels a survey still waiting, so a pad picked up again within the settling time is not
        // surveyed while carried.
        StopAllRoutines();
        if (newCarrier is null && Object.ActiveInHierarchy)
            After(SettleSeconds, GenerateNewOffMeshLinks);
    }
}
