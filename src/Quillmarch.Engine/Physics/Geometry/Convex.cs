using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>A hull that is scaled, placed in the world and padded by a radius. Every shape is one of these.</summary>
internal readonly record struct Convex(Hull Hull, Vector3 Position, Quaternion Rotation, Vector3 Scale, float Radius)
    : ISupportMappable
{
    /// <summary>A sweep that comes this close has arrived.</summary>
    private const float Touching = 2e-4f;

    /// <summary>Closing in by less than this share of the motion is moving along a surface, not into it.</summary>
    private const float Grazing = 1e-3f;

    public static Convex Sphere(Vector3 center, float radius) =>
        new(Hull.Point, center, Quaternion.Identity, Vector3.One, radius);

    /// <param name="height">From tip to tip; a capsule shorter than it is wide is a sphere.</param>
    public static Convex Capsule(Vector3 center, Quaternion rotation, float radius, float height) =>
        new(Hull.Segment, center, rotation, new Vector3(1, Math.Max(0, height / 2 - radius), 1), radius);

    public JBoundingBox Box
    {
        get
        {
            Vector3 min = default;
            Vector3 max = default;
            var toLocal = Quaternion.Conjugate(Rotation);
            for (var i = 0; i < 3; i++)
            {
                var axis = Vector3.Transform(Vector3.Zero.WithElement(i, 1), toLocal) * Scale;
                min[i] = Position[i] + Vector3.Dot(Hull.Farthest(-axis), axis) - Radius;
                max[i] = Position[i] + Vector3.Dot(Hull.Farthest(axis), axis) + Radius;
            }
            return new JBoundingBox(min, max);
        }
    }

    public Convex MovedBy(Vector3 offset) => this with { Position = Position + offset };

    /// <summary>The farthest point along a direction, before rotation and position.</summary>
    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 along = direction;
        var point = Hull.Farthest(along * Scale) * Scale;
        if (Radius > 0 && along.LengthSquared() is > 1e-30f and var squared)
            point += along * (Radius / MathF.Sqrt(squared));
        result = point;
    }

    public void GetCenter(out JVector point) => point = Hull.Center * Scale;

    /// <summary>
    /// Measures between the bare hulls and takes the radii off afterwards, which keeps the normal exact while padded
    /// shapes touch or overlap a little. False when the hulls themselves meet.
    /// </summary>
    public bool TryMeasure(in Convex other, out Gap gap)
    {
        var apart = NarrowPhase.Distance(
            other with
            {
                Radius = 0,
            },
            this with
            {
                Radius = 0,
            },
            other.Rotation,
            Rotation,
            other.Position,
            Position,
            out var onOther,
            out _,
            out var normal,
            out var distance
        );
        gap = new Gap(distance - Radius - other.Radius, onOther + normal * other.Radius, normal);
        return apart && distance > Touching;
    }

    public bool Overlaps(in Convex other) => !TryMeasure(other, out var gap) || gap.Width <= 0;

    /// <summary>The gap to another shape however deeply the two overlap. Slower and rougher than TryMeasure.</summary>
    public Gap MeasureDeep(in Convex other)
    {
        var found = NarrowPhase.MprEpa(
            other,
            this,
            other.Rotation,
            Rotation,
            other.Position,
            Position,
            out var onOther,
            out _,
            out var normal,
            out var depth
        );
        return found ? new Gap(-depth, onOther, normal) : new Gap(0, Position, Vector3.Up);
    }

    /// <summary>
    /// How far this shape can travel along a unit direction before it touches another. One that already overlaps
    /// the other a little is stopped at once if it heads inward, and is free to leave.
    /// </summary>
    public bool Sweep(Vector3 direction, float reach, in Convex other, out float distance, out Gap contact)
    {
        // The gap is a convex function of the distance, so following its tangent never overshoots.
        distance = 0;
        contact = default;
        for (var i = 0; i < 24; i++)
        {
            if (!MovedBy(direction * distance).TryMeasure(other, out var gap))
                return i > 0;

            contact = gap;
            var closing = -Vector3.Dot(direction, gap.Normal);
            if (closing <= Grazing)
                return false;
            if (gap.Width <= Touching)
                return true;

            distance += gap.Width / closing;
            if (distance > reach)
                return false;
        }
        return true;
    }

    /// <summary>Where a ray with a unit direction enters the shape. A ray that starts inside misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var toLocal = Quaternion.Conjugate(Rotation);
        origin = Vector3.Transform(origin - Position, toLocal);
        direction = Vector3.Transform(direction, toLocal);
        if (Hull.HasFaces)
        {
            if (!Hull.Raycast(origin / Scale, direction / Scale, out distance, out normal))
                return false;
            normal /= Scale;
            if (Vector3.Dot(normal, direction) > 0)
                normal = -normal;
        }
        else if (!RoundShape.Raycast(Radius, HalfLength, origin, direction, out distance, out normal))
            return false;

        normal = Vector3.Transform(Vector3.Normalize(normal), Rotation);
        return true;
    }

    public void AppendTriangles(List<Vector3> corners)
    {
        var toWorld = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        if (Hull.HasFaces)
            Hull.AppendTriangles(corners, Matrix4x4.CreateScale(Scale) * toWorld);
        else
            RoundShape.AppendTriangles(Radius, HalfLength, corners, toWorld);
    }

    private float HalfLength => Hull == Hull.Segment ? Scale.Y : 0;
}

/// <summary>The space between two shapes, negative where they overlap, with the other's nearest point and normal.</summary>
internal readonly record struct Gap(float Width, Vector3 Point, Vector3 Normal);
