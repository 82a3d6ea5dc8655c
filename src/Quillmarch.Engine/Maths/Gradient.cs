namespace Quillmarch.Engine.Maths;

/// <summary>
/// Colours along 0 to 1, white when empty. In content it is one colour, a list of evenly spaced colours, or a mapping
/// from time to colour.
/// </summary>
[Shared]
public sealed class Gradient(params Gradient.Key[] keys) : ICustomContent
{
    private Key[] keys = keys;

    public Gradient()
        : this([]) { }

    public Color Evaluate(float time)
    {
        if (keys.Length == 0)
            return Color.White;

        int next = 0;
        while (next < keys.Length - 1 && keys[next].Time < time)
            next++;

        Key a = keys[Math.Max(next - 1, 0)],
            b = keys[next];
        return Mix.Lerp(a.Color, b.Color, Mix.InverseLerp(a.Time, b.Time, time));
    }

    bool ICustomContent.TryRead(ContentValue value)
    {
        if (value.IsMapping)
        {
            keys = [.. value.As<Dictionary<float, Color>>().Select(e => new Key(e.Key, e.Value)).OrderBy(k => k.Time)];
            return true;
        }

        var colors = value.IsScalar ? [value.As<Color>()] : value.As<Color[]>();
        keys = [.. colors.Select((color, i) => new Key(i / MathF.Max(colors.Length - 1, 1), color))];
        return true;
    }

    public readonly record struct Key(float Time, Color Color);
}
