namespace Quillmarch.Engine.Graphics;

/// <summary>Noise that depends only on a position, so that every client builds the same rocks.</summary>
internal static class Scatter
{
    /// <summary>A number in -1..1. Points that differ only by rounding get the same one.</summary>
    public static float At(Vector3 point, uint salt)
    {
        uint hash = salt * 0x9E3779B9;
        for (int axis = 0; axis < 3; axis++)
        {
            hash = (hash ^ (uint)(int)MathF.Floor(point[axis] * 53 + 0.37f)) * 0x85EBCA6B;
            hash ^= hash >> 15;
        }
        return (hash & 0xFFFF) / 32767.5f - 1;
    }
}
