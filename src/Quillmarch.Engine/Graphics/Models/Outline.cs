/*
 * Works on closed outlines, given as points whose last one joins back to the first. Clockwise
 * settles the direction, and the convexity test, the inset and the cutting into pieces rely on it,
 * because the sign of Turn tells inside from outside. ShapeForms builds caps, bevels and
 * cross-sections from the results.
 */
namespace Quillmarch.Engine.Graphics;

/// <summary>Plane geometry for closed outlines.</summary>
internal static class Outline
{
    /// <summary>The outline running clockwise, however it was written.</summary>
    public static Vector2[] Clockwise(IEnumerable<Vector2> points)
    {
        Vector2[] outline = [.. points];
        float area = 0;
        for (int i = 0; i < outline.Length; i++)
            area += Turn(Vector2.Zero, outline[i], outline[(i + 1) % outline.Length]);
        // The sum is twice the signed area, positive for a clockwise outline; only its sign is
        // used.
        if (area < 0)
            Array.Reverse(outline);
        return outline;
    }

    public static bool IsConvex(Vector2[] outline) =>
        Enumerable
            .Range(0, outline.Length)
            .All(i => Turn(outline[i], outline[(i + 1) % outline.Length], outline[(i + 2) % outline.Length]) >= -1e-6f);

    public static float ShortestEdge(Vector2[] outline) =>
        outline.Select((point, i) => Vector2.Distance(point, outline[(i + 1) % outline.Length])).Min();

    /// <summary>A clockwise outline with every edge moved inward.</summary>
    public static Vector2[] Inset(Vector2[] outline, float distance)
    {
        var result = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            // Dividing the summed normals by 1 plus their dot product moves both edges by the full
            // distance. At a right angle the dot is 0 and the corner moves by distance along each
            // normal; on a straight run it is 1, which halves the doubled normal.
            Vector2 before = Inward(outline[(i + outline.Length - 1) % outline.Length], outline[i]);
            Vector2 after = Inward(outline[i], outline[(i + 1) % outline.Length]);
            // The floor keeps the point of a needle from shooting through the far side.
            result[i] = outline[i] + (before + after) * distance / MathF.Max(1 + Vector2.Dot(before, after), 0.15f);
        }
        return result;
    }

    /// <summary>Cuts a clockwise outline into convex pieces, as lists of its point numbers.</summary>
    public static List<int[]> ConvexPieces(Vector2[] outline)
    {
        List<int> left = [.. Enumerable.Range(0, outline.Length)];
        if (IsConvex(outline))
            return
            [
                [.. left],
            ];

        List<int[]> pieces = [];
        // Ear clipping: a corner is cut off when it turns clockwise and no other remaining point
        // lies in or on its triangle. A cut resets misses; a full round without one ends the loop,
        // and what is left becomes the last piece.
        for (int at = 0, misses = 0; left.Count > 3 && misses < left.Count; at++)
        {
            at %= left.Count;
            int[] ear = [left[(at + left.Count - 1) % left.Count], left[at], left[(at + 1) % left.Count]];
            (Vector2 a, Vector2 b, Vector2 c) = (outline[ear[0]], outline[ear[1]], outline[ear[2]]);
            bool blocked = left.Except(ear)
                .Select(i => outline[i])
                .Any(p => Turn(a, b, p) >= 0 && Turn(b, c, p) >= 0 && Turn(c, a, p) >= 0);
            if (blocked || Turn(a, b, c) <= 0)
            {
                misses++;
                continue;
            }
            pieces.Add(ear);
            left.RemoveAt(at);
            misses = 0;
        }
        pieces.Add([.. left]);
        return pieces;
    }

    /// <summary>Positive when a, b, c run clockwise.</summary>
    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.Y - a.Y) * (c.X - a.X) - (b.X - a.X) * (c.Y - a.Y);

    /// <summary>
    /// Repeated points give zero, where normalizing would give NaN.
    /// </summary>
    private static Vector2 Inward(Vector2 from, Vector2 to) =>
        from == to ? Vector2.Zero : Vector2.Normalize(new Vector2(to.Y - from.Y, from.X - to.X));
}
