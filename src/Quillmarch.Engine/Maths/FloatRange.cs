namespace Quillmarch.Engine.Maths;

/// <summary>The limits of a random number. Content writes one number, or [min, max].</summary>
public record struct FloatRange(float Min, float Max) : ICustomContent
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public readonly float Pick(RandomSource random) => random.Range(Min, Max);

    bool ICustomContent.TryRead(ContentValue value)
    {
        var limits = value.As<Vector2>();
        (Min, Max) = (MathF.Min(limits.X, limits.Y), MathF.Max(limits.X, limits.Y));
        return true;
    }
}
