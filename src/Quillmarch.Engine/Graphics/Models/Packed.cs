namespace Quillmarch.Engine.Graphics;

/// <summary>Squeezes numbers of 0..1 into the bytes of a vertex.</summary>
internal static class Packed
{
    public static byte Unit(float value) => (byte)(Math.Clamp(value, 0, 1) * 255 + 0.5f);

    public static uint Bytes(Vector4 v) => (uint)(Unit(v.X) | Unit(v.Y) << 8 | Unit(v.Z) << 16 | Unit(v.W) << 24);
}
