/*
 * Intersects rays with a capsule along the Y axis and builds its triangles. Raycast treats the
 * surface as an endless cylinder cut to the straight part plus a full sphere at each end, and
 * takes the earliest entry that Enter reports. AppendTriangles joins rings of corners from the
 * bottom tip to the top and applies the caller's transform. Nothing is kept between calls.
 */
namespace Quillmarch.Engine.Physics;

/// <summary>Geometry of an upright capsule at the origin; a sphere is one whose straight part has no length.</summary>
internal static class RoundShape
{
    private const int Sides = 12;
    private const int RingsPerCap = 3;

    public static bool Raycast(
        float radius,
        float halfLength,
        Vector3 origin,
        Vector3 direction,
        out float distance,
        out Vector3 normal
    )
    {
        distance = float.PositiveInfinity;
        normal = default;
        if (FromAxis(origin, halfLength).Length() <= radius)
            return false;

        var side = Enter(origin with { Y = 0 }, direction with { Y = 0 }, radius);
        // A vertical ray has no sideways motion, so side is infinite and this comparison fails,
        // leaving the hit to the end spheres.
        if (Math.Abs(origin.Y + direction.Y * side) <= halfLength)
            distance = side;
        distance = Math.Min(distance, Enter(origin - Vector3.Up * halfLength, direction, radius));
        distance = Math.Min(distance, Enter(origin + Vector3.Up * halfLength, direction, radius));
        if (!float.IsFinite(distance))
            return false;

        // The normal has the length of the radius, not one; Convex.Raycast normalizes it.
        normal = FromAxis(origin + direction * distance, halfLength);
        return true;
    }

    public static void AppendTriangles(float radius, float halfLength, List<Vector3> corners, Matrix4x4 toWorld)
    {
        const int Top = 2 * RingsPerCap;
        for (var ring = 0; ring <= Top; ring++)
        {
            // Without a straight part, rings 3 and 4 coincide and the band between them would be
            // flat.
            if (ring == RingsPerCap && halfLength == 0)
                continue;

            for (var side = 0; side < Sides; side++)
            {
                // At either tip a ring shrinks to a point, so one triangle of each pair has no
                // area and is left out.
                if (ring > 0)
                    corners.AddRange(Corner(ring, side), Corner(ring + 1, side), Corner(ring, side + 1));
                if (ring < Top)
                    corners.AddRange(Corner(ring, side + 1), Corner(ring + 1, side), Corner(ring + 1, side + 1));
            }
        }

        // The equator appears twice, once at each end of the straight part.
        Vector3 Corner(int ring, int side)
        {
            // Ring 0 is the bottom tip, 3 and 4 are the two equators, and 7 is the top tip.
            var upper = ring > RingsPerCap;
            var (down, across) = MathF.SinCos(MathF.PI * (0.5f - (upper ? ring - 1 : ring) / (float)Top));
            var (z, x) = MathF.SinCos(MathF.Tau * side / Sides);
            var point = new Vector3(x * across, -down, z * across) * radius;
            return Vector3.Transform(point + Vector3.Up * (upper ? halfLength : -halfLength), toWorld);
        }
    }

    private static Vector3 FromAxis(Vector3 point, float halfLength) =>
        point with
        {
            Y = point.Y - Math.Clamp(point.Y, -halfLength, halfLength),
        };

    /// <summary>When a moving point comes within a radius of the origin, or infinity if it never does.</summary>
    private static float Enter(Vector3 origin, Vector3 direction, float radius)
    {
        var speedSquared = direction.LengthSquared();
        var nearest = -Vector3.Dot(origin, direction) / speedSquared;
        var slack = radius * radius - (origin + direction * nearest).LengthSquared();
        var entry = nearest - MathF.Sqrt(slack / speedSquared);
        // A miss takes the root of a negative slack and zero speed divides by zero; the resulting
        // NaN fails this test and becomes infinity, as does an entry behind the start.
        return entry >= 0 ? entry : float.PositiveInfinity;
    }
}
