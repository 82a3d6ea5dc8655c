/*
 * Builds one world-space capsule from the authored dimensions and current transform; setters go
 * through Resize, which marks an enabled collider stale.
 */
namespace Quillmarch.Engine.Physics;

/// <summary>A capsule along its object's up axis.</summary>
public sealed class CapsuleCollider : Collider, IRenewable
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

    /// <summary>From tip to tip.</summary>
    [Authored]
    public float Height
    {
        get;
        set => Resize(ref field, value);
    } = 2;

    internal override Convex ShapeOf(int piece)
    {
        var scale = UnsignedScale;
        // The larger of the X and Z scales keeps the cross-section round: scale (1, 2, 3) turns
        // the default radius into 1.5, height into 4.
        return Convex.Capsule(
            Transform.TransformPoint(Center),
            Transform.Rotation,
            Radius * Math.Max(scale.X, scale.Z),
            Height * scale.Y
        );
    }
}
