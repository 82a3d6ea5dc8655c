namespace Quillmarch.Engine.Physics;

/// <summary>An unscaled convex set of points: a point, a segment, a triangle or a closed solid.</summary>
internal sealed class Hull
{
    private readonly Vector3[] points;
    private readonly int[] triangles;
    private readonly Plane[] faces;

    /// <param name="triangles">Three indices into the points for each triangle, wound to face outward.</param>
    public Hull(Vector3[] points, int[] triangles)
    {
        this.points = points;
        this.triangles = triangles;
        faces = FindFaces(points, triangles);
        foreach (var point in points)
            Center += point / points.Length;
    }

    public static Hull Point { get; } = new([Vector3.Zero], []);

    /// <summary>From one unit below the origin to one above it.</summary>
    public static Hull Segment { get; } = new([Vector3.Down, Vector3.Up], []);

    // csharpier-ignore
    public static Hull UnitCube { get; } = new(
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
        ],
        [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5]
    );

    /// <summary>A point inside the hull.</summary>
    public Vector3 Center { get; }

    public bool HasFaces => faces.Length > 0;

    public bool HasInside => faces.Length >= 4;

    /// <summary>The point that lies farthest along a direction.</summary>
    public Vector3 Farthest(Vector3 direction)
    {
        var farthest = points[0];
        var reach = float.NegativeInfinity;
        foreach (var point in points)
        {
            var along = Vector3.Dot(point, direction);
            if (along > reach)
                (farthest, reach) = (point, along);
        }
        return farthest;
    }

    /// <summary>Where a ray enters, in lengths of its direction. A ray that starts inside misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        if (triangles.Length == 3)
            return RaycastTriangle(origin, direction, out distance, out normal);

        distance = float.NegativeInfinity;
        normal = default;
        var exit = float.PositiveInfinity;
        foreach (var face in faces)
        {
            var height = Plane.DotCoordinate(face, origin);
            var descent = -Vector3.Dot(face.Normal, direction);
            if (descent <= 0 && height > 0)
                return false;
            if (descent < 0)
                exit = Math.Min(exit, height / descent);
            else if (descent > 0 && height / descent > distance)
                (distance, normal) = (height / descent, face.Normal);
        }
        return distance >= 0 && distance <= exit;
    }

    public void AppendTriangles(List<Vector3> corners, in Matrix4x4 toWorld)
    {
        // A mirroring transform would turn the triangles inside out.
        var (second, third) = toWorld.GetDeterminant() < 0 ? (2, 1) : (1, 2);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            corners.Add(Vector3.Transform(points[triangles[i]], toWorld));
            corners.Add(Vector3.Transform(points[triangles[i + second]], toWorld));
            corners.Add(Vector3.Transform(points[triangles[i + third]], toWorld));
        }
    }

    private bool RaycastTriangle(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // Lets a ray along the edge between two triangles hit at least one of them.
        const float EdgeTolerance = 1e-4f;

        normal = faces[0].Normal;
        distance = Plane.DotCoordinate(faces[0], origin) / -Vector3.Dot(normal, direction);
        if (!float.IsFinite(distance) || distance < 0)
            return false;

        var point = origin + direction * distance;
        for (var i = 0; i < 3; i++)
        {
            var from = points[triangles[i]];
            var edge = points[triangles[(i + 1) % 3]] - from;
            if (Vector3.Dot(Vector3.Cross(edge, point - from), normal) < -EdgeTolerance * edge.Length())
                return false;
        }
        return true;
    }

    private static Plane[] FindFaces(Vector3[] points, int[] triangles)
    {
        var faces = new List<Plane>();
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var corner = points[triangles[i]];
            var normal = Vector3.Cross(points[triangles[i + 1]] - corner, points[triangles[i + 2]] - corner);
            if (normal.LengthSquared() < 1e-12f)
                continue;

            // Each plane rests on the outermost point, so that the rough normal of a sliver cannot cut into the hull.
            normal = Vector3.Normalize(normal);
            if (!faces.Exists(face => Vector3.DistanceSquared(face.Normal, normal) < 1e-9f))
                faces.Add(new Plane(normal, -points.Max(point => Vector3.Dot(normal, point))));
        }
        return [.. faces];
    }
}
