/*
 * Presents a unit cube, placed and stretched by the current transform, as the collider's single
 * convex piece.
 */
namespace Quillmarch.Engine.Physics;

/// <summary>A box that turns and stretches with its object.</summary>
public sealed class BoxCollider : Collider, IRenewable
{
    void IRenewable.Renew() => Renew();

    [Authored]
    public Vector3 Center
    {
        get;
        set => Resize(ref field, value);
    }

    [Authored]
    public Vector3 Size
    {
        get;
        set => Resize(ref field, value);
    } = Vector3.One;

    /// <summary>
    /// Sides thinner than 0.001 are widened to that, keeping their sign: 0 becomes 0.001.
    /// </summary>
    internal override Convex ShapeOf(int piece) =>
        new(
            Hull.UnitCube,
            Transform.TransformPoint(Center),
            Transform.Rotation,
            WithThickness(Size * UnsignedScale),
            0
        );
}
