/*
 * Supplies collision with one world-space ball per ShapeOf call, computed from the current
 * transform; setting either dimension goes through Resize.
 */
namespace Quillmarch.Engine.Physics;

/// <summary>A sphere, which grows with the largest of its object's scales.</summary>
public sealed class SphereCollider : Collider, IRenewable
{
    void IRenewable.Renew() => Renew();

    [Authored]
    public Vector3 Center
    {
        get;
        set => Resize(ref field, value);
    }

    [Authored]
    public float Radius
    {
        get;
        set => Resize(ref field, value);
    } = 0.5f;

    internal override Convex ShapeOf(int piece)
    {
        var scale = UnsignedScale;
        // At scale (1, 2, 3) the default radius of 0.5 becomes 1.5.
        return Convex.Sphere(Transform.TransformPoint(Center), Radius * Math.Max(scale.X, Math.Max(scale.Y, scale.Z)));
    }
}
