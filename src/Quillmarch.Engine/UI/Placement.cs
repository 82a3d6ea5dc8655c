namespace Quillmarch.Engine.UI;

/// <summary>Where a widget ends up on screen, and what it inherits from those above it.</summary>
/// <param name="ToScreen">From layout units, counted from the widget's bottom left corner, to pixels.</param>
/// <param name="Clip">The visible pixels: left, bottom, right, top.</param>
public readonly record struct Placement(
    Matrix3x2 ToScreen,
    Vector2 Size,
    Vector4 Clip,
    float Alpha = 1,
    bool Interactable = true,
    bool Solid = true,
    bool Floats = false
)
{
    public static Vector4 Unclipped => new(-1e6f, -1e6f, 1e6f, 1e6f);

    public Vector2 Center => Vector2.Transform(Size / 2, ToScreen);

    public Rect Bounds => Rect.Between(Center - Reach, Center + Reach);

    /// <summary>False when it is clipped away entirely, or scaled to nothing.</summary>
    public bool IsInView =>
        Scale > 0
        && Bounds is var box
        && box.Max.X >= Clip.X
        && box.Max.Y >= Clip.Y
        && box.X <= Clip.Z
        && box.Y <= Clip.W;

    /// <summary>Pixels per layout unit.</summary>
    public float Scale => MathF.Sqrt(MathF.Abs(ToScreen.GetDeterminant()));

    /// <summary>Half the size of the upright box around it, in pixels.</summary>
    internal Vector2 Reach => (Vector2.Abs(ToScreen[0]) * Size.X + Vector2.Abs(ToScreen[1]) * Size.Y) / 2;

    internal Vector2 ToLocal(Vector2 point) =>
        Matrix3x2.Invert(ToScreen, out var inverse) ? Vector2.Transform(point, inverse) : new Vector2(-1);

    internal bool Contains(Vector2 point)
    {
        if (point.X < Clip.X || point.Y < Clip.Y || point.X > Clip.Z || point.Y > Clip.W)
            return false;

        var local = ToLocal(point);
        return local.X >= 0 && local.Y >= 0 && local.X < Size.X && local.Y < Size.Y;
    }

    internal Placement ClippedToItself()
    {
        var min = Vector2.Max(Center - Reach, new Vector2(Clip.X, Clip.Y));
        var max = Vector2.Min(Center + Reach, new Vector2(Clip.Z, Clip.W));
        return this with { Clip = new Vector4(min, max.X, max.Y) };
    }
}
