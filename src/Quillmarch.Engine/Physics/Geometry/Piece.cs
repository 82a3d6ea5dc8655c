using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>One convex part of a collider, as the spatial index holds it.</summary>
internal sealed class Piece(Collider collider) : IDynamicTreeProxy, IRayCastable
{
    public Collider Collider { get; } = collider;

    public Convex Shape;

    /// <summary>The exact bounds of the shape.</summary>
    public JBoundingBox Box;

    public bool IsIndexed { get; set; }

    /// <summary>Stands for this piece in the rigid-body simulation, once a body has needed it.</summary>
    public SimulatedShape? Simulated { get; set; }

    /// <summary>The bounds in the index: roomier than the shape once it moves, so that most moves cost nothing.</summary>
    public JBoundingBox WorldBoundingBox { get; set; }

    JVector IDynamicTreeProxy.Velocity => JVector.Zero;
    int IDynamicTreeProxy.NodePtr { get; set; } = DynamicTree.NullNode;
    int IPartitionedSetIndex.SetIndex { get; set; } = -1;

    bool IRayCastable.RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var hit = Shape.Raycast(origin, direction, out lambda, out var outward);
        normal = outward;
        return hit;
    }
}
