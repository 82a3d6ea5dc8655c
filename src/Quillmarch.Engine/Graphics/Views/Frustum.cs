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

    private static bool Reaches(in Bounds box, Vector4 plane)
    {
        Vector3 normal = plane.AsVector3();
        return Vector3.Dot(normal, box.Center) + Vector3.Dot(Vector3.Abs(normal), box.Extents) + plane.W >= 0;
    }
}
