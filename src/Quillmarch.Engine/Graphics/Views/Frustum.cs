namespace Quillmarch.Engine.Graphics;

/// <summary>The volume that a view and projection take in, for depths mapped to 0..1.</summary>
public readonly struct Frustum(Matrix4x4 viewProjection)
{
    private readonly Matrix4x4 _columns = Matrix4x4.Transpose(viewProjection);

    /// <summary>False only when the box is surely out of sight.</summary>
    public bool MaySee(in Bounds box)
    {
        (Vector4 x, Vector4 y, Vector4 z, Vector4 w) = (_columns.X, _columns.Y, _columns.Z, _columns.W);
        return Reaches(box, w + x)
            && Reaches(box, w - x)
            && Reaches(box, w + y)
            && Reaches(box, w - y)
            && Reaches(box, z)
            && Reaches(box, w - z);
    }

    /// <summary>False only when the box, moved along the sweep by any share of it, is surely out of sight all the way.</summary>
    public bool MaySee(in Bounds box, Vector3 sweep)
    {
        (Vector4 x, Vector4 y, Vector4 z, Vector4 w) = (_columns.X, _columns.Y, _columns.Z, _columns.W);
        return Reaches(box, w + x, sweep)
            && Reaches(box, w - x, sweep)
            && Reaches(box, w + y, sweep)
            && Reaches(box, w - y, sweep)
            && Reaches(box, z, sweep)
            && Reaches(box, w - z, sweep);
    }

    /// <summary>Whether some of the box is on the inner side of the plane, wherever along the sweep it stands.</summary>
    private static bool Reaches(in Bounds box, Vector4 plane, Vector3 sweep = default)
    {
        Vector3 normal = plane.AsVector3();
        float nearest = Vector3.Dot(normal, box.Center) + Vector3.Dot(Vector3.Abs(normal), box.Extents) + plane.W;
        return nearest + MathF.Max(Vector3.Dot(normal, sweep), 0) >= 0;
    }
}
