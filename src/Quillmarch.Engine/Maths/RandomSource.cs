namespace Quillmarch.Engine.Maths;

/// <summary>A generator (SplitMix64) that gives the same sequence for a seed in every process.</summary>
public sealed class RandomSource(int seed)
{
    private ulong state = (ulong)seed;

    /// <summary>From 0 to 1, both included.</summary>
    public float Value => (Next() >> 40) / (float)((1 << 24) - 1);

    public Vector3 OnUnitSphere
    {
        get
        {
            float y = Range(-1f, 1f);
            var ring = OnUnitCircle * MathF.Sqrt(1 - y * y);
            return new Vector3(ring.X, y, ring.Y);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public Vector2 OnUnitCircle => float.SinCosPi(2 * Value) is var (sin, cos) ? new Vector2(cos, sin) : default;

    public Vector2 InsideUnitCircle => OnUnitCircle * MathF.Sqrt(Value);

    public Quaternion Rotation => Quaternion.LookRotation(OnUnitSphere, OnUnitSphere);

    /// <summary>From <paramref name="min"/> up to but not including <paramref name="max"/>; min when they are equal.</summary>
    public int Range(int min, int max) => max <= min ? min : (int)(min + (long)(Next() % (ulong)((long)max - min)));

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>One of the items, or the default when there are none.</summary>
    public T? Pick<T>(IReadOnlyList<T> items) => items.Count == 0 ? default : items[Range(0, items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int other = Range(0, i + 1);
            (items[i], items[other]) = (items[other], items[i]);
        }
    }

    private ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
