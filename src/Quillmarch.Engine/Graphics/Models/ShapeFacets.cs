using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Graphics;

/// <summary>A surface as flat convex faces, each wound so that cross(b - a, c - a) points outward.</summary>
internal sealed class ShapeFacets
{
    private const float SamePoint = 1e-5f;

    private readonly List<Vector3> _points = [];

    public List<Facet> Faces { get; } = [];
    public Span<Vector3> Points => CollectionsMarshal.AsSpan(_points);
    public bool IsConvex { get; set; } = true;
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);

    public Span<Vector3> Corners(Facet face) => Points.Slice(face.Start, face.Count);

    /// <summary>Adds a face without its repeated corners; one that has no area left is dropped.</summary>
    public void Add(ReadOnlySpan<Vector3> corners, bool isBevel = false)
    {
        int start = _points.Count;
        for (int i = 0; i < corners.Length; i++)
        {
            if (Vector3.Distance(corners[i], corners[(i + 1) % corners.Length]) > SamePoint)
                _points.Add(corners[i]);
        }

        var face = new Facet(start, _points.Count - start, isBevel);
        if (face.Count < 3 || Normal(Corners(face)) == Vector3.Zero)
        {
            _points.RemoveRange(start, face.Count);
            return;
        }

        Faces.Add(face);
        foreach (Vector3 corner in corners)
            (Min, Max) = (Vector3.Min(Min, corner), Vector3.Max(Max, corner));
    }

    /// <summary>Joins two rings of points that run from +z toward +x, as seen from above.</summary>
    public void Join(Vector3[] lower, Vector3[] upper, bool isBevel = false, bool closed = true)
    {
        for (int i = 0; i < lower.Length - (closed ? 0 : 1); i++)
        {
            int next = (i + 1) % lower.Length;
            Add([lower[i], lower[next], upper[next], upper[i]], isBevel);
        }
    }

    /// <summary>A copy with every point moved. Faces that the move may bend can be split into triangles.</summary>
    public ShapeFacets Deformed(Func<Vector3, Vector3> move, bool mirrors = false, bool bends = false)
    {
        var result = new ShapeFacets { IsConvex = IsConvex && !bends };
        foreach (Facet face in Faces)
        {
            Vector3[] corners = [.. Corners(face).ToArray().Select(move)];
            if (mirrors)
                Array.Reverse(corners);
            if (!bends)
                result.Add(corners, face.IsBevel);
            for (int i = 2; bends && i < corners.Length; i++)
                result.Add([corners[0], corners[i - 1], corners[i]], face.IsBevel);
        }
        return result;
    }

    public static Vector3 Normal(ReadOnlySpan<Vector3> corners)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 2; i < corners.Length; i++)
            sum += Vector3.Cross(corners[i - 1] - corners[0], corners[i] - corners[0]);
        float length = sum.Length();
        return length > 1e-10f ? sum / length : Vector3.Zero;
    }
}

internal readonly record struct Facet(int Start, int Count, bool IsBevel);
