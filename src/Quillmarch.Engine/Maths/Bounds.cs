/*
 * Keeps a box as its least and greatest corners and derives everything else from them. Boxes are
 * usually grown from Empty through Including, whose inverted corners give way to the first point.
 * Contains and Intersects count touching faces as inside.
 */
namespace Quillmarch.Engine.Maths;

/// <summary>A box along the axes.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>Holds nothing; including a point makes it that point.</summary>
    public static Bounds Empty => new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    /// <summary>
    /// X alone decides, which is enough for Empty; a box around a single point has Min equal to Max
    /// and is not empty.
    /// </summary>
    public bool IsEmpty => Min.X > Max.X;
    public Vector3 Center => (Min + Max) / 2;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => Size / 2;

    public static Bounds Around(Vector3 center, Vector3 size) => new(center - size / 2, center + size / 2);

    public Bounds Including(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Including(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Bounds Grown(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public bool Contains(Vector3 point) => Intersects(new Bounds(point, point));

    public bool Intersects(Bounds other) =>
        Vector3.LessThanOrEqualAll(Min, other.Max) && Vector3.LessThanOrEqualAll(other.Min, Max);

    /// <summary>The box around this one after it has been moved, turned and scaled.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        // Each matrix row is where one box axis lands. Adding their absolute values gives the half
        // size: extents (2, 1, 1) turned 90 degrees about y become (1, 1, 2).
        var reach =
            Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * Extents.X
            + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * Extents.Y
            + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * Extents.Z;
        // Empty must be returned as it is, since its size overflows to infinity and would turn the
        // result into NaN.
        return IsEmpty ? this : Around(Vector3.Transform(Center, m), reach * 2);
    }
}
