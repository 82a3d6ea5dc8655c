namespace Quillmarch.Engine.Maths;

/// <summary>Directions (x right, y up, z forward) and the vector operations that System.Numerics lacks.</summary>
public static class VectorExtensions
{
    private const float ShortestDirection = 1e-5f;

    extension(Vector3)
    {
        public static Vector3 Right => Vector3.UnitX;
        public static Vector3 Left => -Vector3.UnitX;
        public static Vector3 Up => Vector3.UnitY;
        public static Vector3 Down => -Vector3.UnitY;
        public static Vector3 Forward => Vector3.UnitZ;
        public static Vector3 Back => -Vector3.UnitZ;

        /// <summary>The angle in degrees, from 0 to 180; 0 when either vector is zero.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            Vector3 a = from.Normalized,
                b = to.Normalized;
            if (a == Vector3.Zero || b == Vector3.Zero)
                return 0;
            return float.RadiansToDegrees(MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)));
        }

        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
            Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 ? -Vector3.Angle(from, to) : Vector3.Angle(from, to);
    }

    extension(Vector3 vector)
    {
        /// <summary>The vector at length 1, or zero when it is too short to have a direction.</summary>
        public Vector3 Normalized => vector.Length() is var length and > ShortestDirection ? vector / length : default;

        /// <summary>The horizontal part.</summary>
        public Vector3 Flat => vector with { Y = 0 };

        public bool AllFinite => float.IsFinite(vector.X) && float.IsFinite(vector.Y) && float.IsFinite(vector.Z);

        public Vector3 ClampLength(float max) => vector.LengthSquared() > max * max ? vector.Normalized * max : vector;

        public Vector3 ProjectOn(Vector3 direction) => direction.Normalized * Vector3.Dot(vector, direction.Normalized);

        public Vector3 ProjectOnPlane(Vector3 normal) => vector - vector.ProjectOn(normal);
    }

    extension(Vector2 vector)
    {
        /// <summary>The vector at length 1, or zero when it is too short to have a direction.</summary>
        public Vector2 Normalized => vector.Length() is var length and > ShortestDirection ? vector / length : default;

        public Vector2 ClampLength(float max) => vector.LengthSquared() > max * max ? vector.Normalized * max : vector;
    }
}
