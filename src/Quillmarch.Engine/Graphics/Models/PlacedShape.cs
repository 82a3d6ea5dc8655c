/*
 * Ties a shape to the matrix that puts one copy in model space and to its resolved paint. Solidity
 * and bounds are derived from these at each read, without caching.
 */
namespace Quillmarch.Engine.Graphics;

/// <summary>One copy of one form, with groups, repeats and mirrors worked out.</summary>
public readonly record struct PlacedShape(Shape Shape, Matrix4x4 Placement, Paint Paint)
{
    /// <summary>
    /// Hidden plays no part, so an unseen shape can still block.
    /// </summary>
    public bool IsSolid => !Paint.Decor && Shape.Plane is null && Shape.Ring is null;

    public Bounds Bounds
    {
        get
        {
            (Vector3 min, Vector3 max) = (new(float.MaxValue), new(float.MinValue));
            foreach (Vector3 point in Shape.Facets(bevelled: false).Points)
            {
                Vector3 placed = Vector3.Transform(point, Placement);
                (min, max) = (Vector3.Min(min, placed), Vector3.Max(max, placed));
            }
            return new Bounds(min, max);
        }
    }

    public PlacedShape MovedBy(in Matrix4x4 matrix) => this with { Placement = Placement * matrix };
}
