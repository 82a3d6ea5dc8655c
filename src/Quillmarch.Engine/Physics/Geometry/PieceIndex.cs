using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>Finds the pieces in a box or along a ray.</summary>
internal sealed class PieceIndex
{
    private const float RoomToMove = 1;

    private readonly DynamicTree tree = new(static (_, _) => false);
    private readonly List<IDynamicTreeProxy> proxies = [];
    private readonly DynamicTree.RayCastFilterPre isWanted;
    private readonly DynamicTree.RayCastFilterPost collect;
    private Probe probe;
    private List<RayHit> hits = [];

    public PieceIndex()
    {
        isWanted = proxy => probe.Sees(((Piece)proxy).Collider);
        collect = Collect;
    }

    public void Place(Piece piece, in Convex shape)
    {
        piece.Shape = shape;
        piece.Box = shape.Box;
        if (!piece.IsIndexed)
        {
            piece.WorldBoundingBox = piece.Box;
            piece.IsIndexed = true;
            tree.AddProxy(piece, active: false);
        }
        else if (!JBoundingBox.Contains(piece.WorldBoundingBox, piece.Box))
        {
            piece.WorldBoundingBox = piece.Box.Grown(RoomToMove);
            tree.Update(piece);
        }
    }

    public void Remove(Piece piece)
    {
        if (piece.IsIndexed)
            tree.RemoveProxy(piece);
        piece.IsIndexed = false;
    }

    /// <summary>Replaces the list's contents by the pieces whose bounds meet a box.</summary>
    public void Find(in JBoundingBox box, List<Piece> found)
    {
        found.Clear();
        tree.Query(proxies, box);
        foreach (var proxy in proxies)
        {
            var piece = (Piece)proxy;
            if (!JBoundingBox.Disjoint(piece.Box, box))
                found.Add(piece);
        }
        proxies.Clear();
    }

    public bool CastFirst(in Probe probe, out RayHit hit)
    {
        this.probe = probe;
        var found = tree.RayCast(
            probe.Origin,
            probe.Direction,
            probe.Reach,
            isWanted,
            null,
            out var proxy,
            out var normal,
            out var distance
        );
        hit = found ? probe.HitAt((Piece)proxy!, distance, normal) : default;
        return found;
    }

    /// <summary>Adds a hit for every piece that the ray enters, in no particular order.</summary>
    public void CastAll(in Probe probe, List<RayHit> hits)
    {
        this.probe = probe;
        this.hits = hits;
        tree.RayCast(probe.Origin, probe.Direction, probe.Reach, isWanted, collect, out _, out _, out _);
    }

    // Turning every hit down keeps the search going to the end of the ray.
    private bool Collect(DynamicTree.RayCastResult result)
    {
        if (result.Lambda <= probe.Reach)
            hits.Add(probe.HitAt((Piece)result.Entity!, result.Lambda, result.Normal));
        return false;
    }
}

/// <summary>A ray with a unit direction, and the colliders it looks for.</summary>
internal readonly record struct Probe(Vector3 Origin, Vector3 Direction, float Reach, LayerMask Layers, bool Triggers)
{
    public bool Sees(Collider collider) => collider.Matches(Layers, Triggers);

    public RayHit HitAt(Piece piece, float distance, Vector3 normal) =>
        new(piece.Collider, Origin + Direction * distance, normal, distance);
}
