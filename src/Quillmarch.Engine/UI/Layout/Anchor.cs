namespace Quillmarch.Engine.UI;

/// <summary>Where a widget sits in its parent. The fill anchors also stretch it along the named edge.</summary>
public enum Anchor
{
    Fill,
    Center,
    Left,
    Right,
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    FillLeft,
    FillRight,
    FillTop,
    FillBottom,

    /// <summary>Full width, centred vertically.</summary>
    FillWidth,

    /// <summary>Full height, centred horizontally.</summary>
    FillHeight,
}

/// <summary>How something is placed along one axis, which runs rightwards or downwards.</summary>
public enum Alignment
{
    Stretch,
    Start,
    Center,
    End,
}

internal static class Anchors
{
    public static Alignment Along(this Anchor anchor, int axis) =>
        axis == 0
            ? anchor switch
            {
                Anchor.Fill or Anchor.FillTop or Anchor.FillBottom or Anchor.FillWidth => Alignment.Stretch,
                Anchor.Left or Anchor.TopLeft or Anchor.BottomLeft or Anchor.FillLeft => Alignment.Start,
                Anchor.Right or Anchor.TopRight or Anchor.BottomRight or Anchor.FillRight => Alignment.End,
                _ => Alignment.Center,
            }
            : anchor switch
            {
                Anchor.Fill or Anchor.FillLeft or Anchor.FillRight or Anchor.FillHeight => Alignment.Stretch,
                Anchor.Top or Anchor.TopLeft or Anchor.TopRight or Anchor.FillTop => Alignment.Start,
                Anchor.Bottom or Anchor.BottomLeft or Anchor.BottomRight or Anchor.FillBottom => Alignment.End,
                _ => Alignment.Center,
            };

    /// <summary>The share of the spare room that lies before the thing placed.</summary>
    public static float Share(this Alignment alignment) =>
        alignment switch
        {
            Alignment.Start => 0,
            Alignment.End => 1,
            _ => 0.5f,
        };
}
