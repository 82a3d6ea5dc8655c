namespace Quillmarch.Engine.UI;

/// <summary>Draws a sprite or, without one, a box with rounded corners. Either can be partly filled.</summary>
public sealed class Picture : Graphic
{
    [Authored, Shorthand]
    public Sprite? Sprite { get; set; }

    /// <summary>Draws nothing, rather than a box, while it has no sprite.</summary>
    [Authored]
    public bool SpriteOnly { get; set; }

    /// <summary>Pulls the sprite to the rectangle's shape instead of fitting it inside.</summary>
    [Authored]
    public bool Stretch { get; set; }

    /// <summary>Of the box's corners; anything over half the shorter side makes a pill or a disc.</summary>
    [Authored]
    public float Radius { get; set; }

    /// <summary>Leaves only a band of this width along the box's edge.</summary>
    [Authored]
    public float Ring { get; set; }

    [Authored]
    public float Border { get; set; }

    [Authored]
    public Color BorderColor { get; set; } = Color.White;

    /// <summary>The border's colour while its control is on.</summary>
    [Authored]
    public Color? BorderOn { get; set; }

    /// <summary>How far a soft shadow, or a glow, spreads around the box.</summary>
    [Authored]
    public float Shadow { get; set; }

    [Authored]
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.45f);

    /// <summary>What the colour is multiplied by at the far end of the gradient.</summary>
    [Authored]
    public Color Fade { get; set; } = Color.White;

    [Authored]
    public FadeDirection FadeTowards { get; set; }

    /// <summary>The part that is drawn, from 0 to 1.</summary>
    [Authored]
    public float Fill
    {
        get;
        set => field = value > 0 ? MathF.Min(value, 1) : 0;
    } = 1;

    [Authored]
    public FillMode FillMode { get; set; }

    /// <summary>Where a radial fill begins, in degrees from the top along its direction.</summary>
    [Authored]
    public float FillStart { get; set; }

    /// <summary>The degrees that a complete radial fill covers.</summary>
    [Authored]
    public float FillArc { get; set; } = 360;

    public Color ShownBorder => Mix.Lerp(BorderColor, BorderOn ?? BorderColor, Widget.Control?.OnAmount ?? 0);
}

public enum FillMode
{
    FromLeft,
    FromRight,
    FromBottom,
    FromTop,
    Clockwise,
    Anticlockwise,
}

public enum FadeDirection
{
    Bottom,
    Top,
    Left,
    Right,
    Edges,
    Center,
}
