/*
 * Offers clamped blends, steps of limited size and wrapping of cyclic values. The blends pass
 * their fraction through Clamp01, and the angle functions and PingPong build on Repeat.
 */
namespace Quillmarch.Engine.Maths;

/// <summary>Blending and stepping between values. Unlike their System.Numerics namesakes, the blends here clamp.</summary>
public static class Mix
{
    /// <summary>
    /// NaN fails the comparison and becomes 0.
    /// </summary>
    public static float Clamp01(float value) => value > 0 ? MathF.Min(value, 1) : 0;

    public static float Lerp(float from, float to, float t) => from + (to - from) * Clamp01(t);

    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * Clamp01(t);

    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * Clamp01(t);

    public static Color Lerp(Color from, Color to, float t) => from + (to - from) * Clamp01(t);

    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Lerp(from, to, Clamp01(t));

    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, Clamp01(t)));

    /// <summary>Turns the direction evenly while blending the length.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        // Without a direction at either end there is nothing to turn, so the vectors blend in a
        // straight line.
        if (from.Normalized == Vector3.Zero || to.Normalized == Vector3.Zero)
            return Lerp(from, to, t);

        var turn = Slerp(Quaternion.Identity, Quaternion.FromTo(from, to), t);
        return turn * from.Normalized * Lerp(from.Length(), to.Length(), t);
    }

    /// <summary>Where <paramref name="value"/> lies between the ends, from 0 to 1; 0 when the ends are equal.</summary>
    public static float InverseLerp(float from, float to, float value) =>
        from == to ? 0 : Clamp01((value - from) / (to - from));

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        return Lerp(from, to, t * t * (3 - 2 * t));
    }

    /// <summary>
    /// From 2 towards 10 by 3 gives 5; from 9 it gives exactly 10, never past it.
    /// </summary>
    public static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.CopySign(1, to - from) * maxStep;

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        float distance = Vector3.Distance(from, to);
        return distance <= maxStep || distance == 0 ? to : from + (to - from) * (maxStep / distance);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Quaternion.Angle(from, to);
        // Slerp clamps the fraction, so a step larger than the angle stops at the target. Equal
        // rotations return early to avoid dividing by zero.
        return angle == 0 ? to : Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Wraps a value into 0 (included) to <paramref name="length"/> (excluded).</summary>
    public static float Repeat(float value, float length)
    {
        // Floor rounds down, so negatives wrap upwards: -30 with length 360 gives 330.
        float wrapped = value - MathF.Floor(value / length) * length;
        // Rounding can lift a tiny negative value to length itself, and a zero length gives NaN;
        // both become 0.
        return wrapped >= 0 && wrapped < length ? wrapped : 0;
    }

    /// <summary>
    /// With length 3, value 4 comes back down to 2.
    /// </summary>
    public static float PingPong(float value, float length) => length - MathF.Abs(Repeat(value, 2 * length) - length);

    /// <summary>The shortest turn from one angle to another, from -180 to 180 degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        // From 350 to 10, -340 wraps to 20; from 10 to 350, 340 becomes -20. An exact half turn
        // stays +180.
        float delta = Repeat(to - from, 360);
        return delta > 180 ? delta - 360 : delta;
    }

    /// <summary>
    /// The result is not wrapped: 350 to 10 ends at 370.
    /// </summary>
    public static float LerpAngle(float from, float to, float t) => from + DeltaAngle(from, to) * Clamp01(t);
}
