namespace Quillmarch.Game.Tests.Window;

/// <summary>Names colours roughly enough that lighting and drivers make no difference.</summary>
internal static class Hue
{
    public static string Of(params Color[] colors) => string.Join(' ', colors.Select(Name));

    private static string Name(Color c) =>
        c is { R: > 0.85f, G: > 0.5f and < 0.85f, B: < 0.5f } ? "amber"
        : c.R > 0.25f + MathF.Max(c.G, c.B) ? "red"
        : c.G > 0.25f + MathF.Max(c.R, c.B) ? "green"
        : c.B > 0.25f + MathF.Max(c.R, c.G) ? "blue"
        : "grey";
}
