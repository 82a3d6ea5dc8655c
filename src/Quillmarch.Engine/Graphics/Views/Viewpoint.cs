namespace Quillmarch.Engine.Graphics;

/// <summary>Where a picture is taken from, and through what lens.</summary>
public readonly record struct Viewpoint(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float Aspect,
    float Near,
    float Far
)
{
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Half the width and height of the view at a depth of 1.</summary>
    public Vector2 Spread => new Vector2(Aspect, 1) * MathF.Tan(float.DegreesToRadians(FieldOfView) / 2);

    public Matrix4x4 View => Matrix4x4.CreateLookToLeftHanded(Position, Forward, Up);

    /// <summary>Maps depths to 0..1.</summary>
    public Matrix4x4 Projection =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(float.DegreesToRadians(FieldOfView), Aspect, Near, Far);

    /// <summary>The closest view from a direction that holds all the points, centred on them.</summary>
    /// <param name="fill">The share of the picture's width or height that the points take up.</param>
    public static Viewpoint Framing(
        IReadOnlyCollection<Vector3> points,
        Quaternion rotation,
        float fieldOfView,
        float aspect,
        float fill
    )
    {
        var lens = new Viewpoint(default, rotation, fieldOfView, aspect, 0, 0);
        Vector3[] seen = [.. points.DefaultIfEmpty().Select(p => Vector3.Transform(p, Quaternion.Conjugate(rotation)))];
        (Vector3 min, Vector3 max) = (seen.Aggregate(Vector3.Min), seen.Aggregate(Vector3.Max));
        Vector3 centre = (min + max) / 2;
        Vector2 spread = lens.Spread * fill;
        float distance = seen.Select(p => p - centre)
            .Max(p => MathF.Max(MathF.Abs(p.X) / spread.X, MathF.Abs(p.Y) / spread.Y) - p.Z);
        distance = MathF.Max(distance, 0.1f);
        return lens with
        {
            Position = Vector3.Transform(centre - Vector3.UnitZ * distance, rotation),
            Near = distance / 20,
            Far = distance * 4 + max.Z - min.Z,
        };
    }
}
