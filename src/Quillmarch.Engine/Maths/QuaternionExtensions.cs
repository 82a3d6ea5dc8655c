namespace Quillmarch.Engine.Maths;

/// <summary>
/// Rotations in degrees. Euler angles apply z, then x, then y: positive yaw turns +z toward +x and positive pitch
/// looks down.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Vector3 operator *(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

        public static Quaternion Euler(float pitch, float yaw, float roll) =>
            Quaternion.CreateFromYawPitchRoll(
                float.DegreesToRadians(yaw),
                float.DegreesToRadians(pitch),
                float.DegreesToRadians(roll)
            );

        public static Quaternion Euler(Vector3 angles) => Quaternion.Euler(angles.X, angles.Y, angles.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            axis.Normalized == Vector3.Zero
                ? Quaternion.Identity
                : Quaternion.CreateFromAxisAngle(axis.Normalized, float.DegreesToRadians(degrees));

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.Up);

        /// <summary>The rotation that points +z along <paramref name="forward"/>; the identity for a zero vector.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var z = forward.Normalized;
            var x = Vector3.Cross(up.Normalized, z).Normalized;
            if (x == Vector3.Zero)
                return Quaternion.FromTo(Vector3.Forward, z);

            var y = Vector3.Cross(z, x);
            var axes = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(axes));
        }

        /// <summary>The shortest rotation that turns one direction into another.</summary>
        public static Quaternion FromTo(Vector3 from, Vector3 to)
        {
            var axis = Vector3.Cross(from.Normalized, to.Normalized).Normalized;
            if (axis == Vector3.Zero)
                axis = Vector3.Up.ProjectOnPlane(from).Normalized;
            return Quaternion.AngleAxis(Vector3.Angle(from, to), axis == Vector3.Zero ? Vector3.Right : axis);
        }

        public static float Angle(Quaternion from, Quaternion to)
        {
            var turn = from.Inverted * to;
            float sine = new Vector3(turn.X, turn.Y, turn.Z).Length();
            return float.RadiansToDegrees(2 * MathF.Atan2(sine, MathF.Abs(turn.W)));
        }
    }

    extension(Quaternion rotation)
    {
        public Quaternion Inverted => Quaternion.Conjugate(rotation);

        public bool AllFinite => float.IsFinite(rotation.LengthSquared());

        /// <summary>Pitch, yaw and roll, each from 0 to 360.</summary>
        public Vector3 EulerAngles
        {
            get
            {
                Vector3 right = rotation * Vector3.Right,
                    up = rotation * Vector3.Up,
                    forward = rotation * Vector3.Forward;
                float level = forward.Flat.Length();
                float pitch = Degrees(-forward.Y, level);

                // Straight up or down, yaw and roll turn about the same axis: report it all as yaw.
                return level < 1e-4f
                    ? new Vector3(pitch, Degrees(-right.Z, right.X), 0)
                    : new Vector3(pitch, Degrees(forward.X, forward.Z), Degrees(right.Y, up.Y));
            }
        }
    }

    private static float Degrees(float y, float x)
    {
        float degrees = float.RadiansToDegrees(MathF.Atan2(y, x));
        return MathF.Abs(degrees) < 1e-4f ? 0 : Mix.Repeat(degrees, 360);
    }
}
