namespace Quillmarch.Engine.Audio;

internal static class Panning
{
    /// <summary>The left and right gains for a place from -1 (left) to 1 (right): equal power, and 1 in the middle.</summary>
    public static Vector2 Gains(float pan) => new(MathF.Sqrt(1 - pan), MathF.Sqrt(1 + pan));
}
