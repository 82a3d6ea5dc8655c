using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>A piece as the solver sees it, placed relative to the solver body that carries it.</summary>
internal sealed class SimulatedShape(Piece piece, Vector3 offset, Quaternion rotation) : RigidBodyShape
{
    public Collider Collider => piece.Collider;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        piece.Shape.SupportMap(Vector3.Transform(direction, Quaternion.Conjugate(rotation)), out var point);
        result = offset + Vector3.Transform(point, rotation);
    }

    public override void GetCenter(out JVector point)
    {
        piece.Shape.GetCenter(out var center);
        point = offset + Vector3.Transform(center, rotation);
    }
}
