namespace Quillmarch.Engine.Graphics;

/// <summary>
/// A shape as something to collide with: triangles in the model's space, without bevels, wound so that
/// cross(b - a, c - a) points outward.
/// </summary>
public sealed record ModelSolid(Vector3[] Vertices, int[] Triangles, bool IsConvex, Bounds Bounds)
{
    internal static ModelSolid Of(PlacedShape placed)
    {
        ShapeFacets facets = placed.Shape.Facets(bevelled: false);
        bool mirrored = placed.Placement.GetDeterminant() < 0;
        Dictionary<Vector3, int> numbers = [];
        List<Vector3> vertices = [];
        List<int> triangles = [];

        int Number(Vector3 point)
        {
            if (numbers.TryAdd(point, vertices.Count))
                vertices.Add(Vector3.Transform(point, placed.Placement));
            return numbers[point];
        }

        foreach (Facet face in facets.Faces)
        {
            Span<Vector3> corners = facets.Corners(face);
            for (int i = 2; i < corners.Length; i++)
            {
                (int second, int third) = mirrored ? (i, i - 1) : (i - 1, i);
                triangles.AddRange(Number(corners[0]), Number(corners[second]), Number(corners[third]));
            }
        }
        return new ModelSolid([.. vertices], [.. triangles], facets.IsConvex, placed.Bounds);
    }
}
