namespace Quillmarch.Engine.UI;

/// <summary>
/// Lets the children of its widget take more room than it has, clips them, and moves them by wheel or drag. The room
/// is what the layout group on the same object wants, or <see cref="ContentSize"/>.
/// </summary>
public sealed class ScrollList : WidgetPart, IDragHandler
{
    /// <summary>The width of the strip along the right or bottom edge where a drag moves the bar.</summary>
    private const float BarReach = 12;

    private const float WheelStep = 64;
    private const float RevealMargin = 8;

    private Vector2 _view = Vector2.Zero;
    private Vector2 _content = Vector2.Zero;
    private Vector2 _scrolled;
    private Vector2? _wantedShare;

    [Authored]
    public bool Horizontal
    {
        get;
        set => Change(ref field, value);
    }

    [Authored]
    public bool Vertical
    {
        get;
        set => Change(ref field, value);
    } = true;

    /// <summary>The least room for the children, for content that no layout group measures.</summary>
    [Authored]
    public Vector2 ContentSize
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The <see cref="Position"/> it has each time it is shown.</summary>
    [Authored]
    public Vector2 StartAt { get; set; }

    [Authored]
    public Color BarColor { get; set; } = new(1, 1, 1, 0.25f);

    /// <summary>How far it is scrolled: (0, 0) shows the top left of the content and (1, 1) the bottom right.</summary>
    public Vector2 Position
    {
        get => _wantedShare ?? _scrolled / Vector2.Max(Range, new Vector2(1e-3f));
        set
        {
            _wantedShare = value;
            OnLayoutChanged();
        }
    }

    /// <summary>The share of the content that is in view along each axis.</summary>
    public Vector2 VisibleShare => _view / Vector2.Max(_content, new Vector2(1e-3f));

    internal bool CanScroll => Range != Vector2.Zero;

    internal Vector2 ContentShift => new(-_scrolled.X, _scrolled.Y);

    private Vector2 Range => _content - _view;

    /// <summary>Scrolls just enough to bring a widget of the list into view.</summary>
    internal void Reveal(Widget widget)
    {
        var (target, view) = (widget.ScreenBounds, Widget.ScreenBounds);
        var margin = new Vector2(RevealMargin * Widget.Placement.Scale);
        MoveContent(
            Vector2.Max(view.Min + margin - target.Min, Vector2.Zero)
                + Vector2.Min(view.Max - margin - target.Max, Vector2.Zero)
        );
    }

    void IDragHandler.OnDrag(Pointer pointer)
    {
        var origin = Widget.Placement.ToLocal(pointer.Origin);
        var onBar = (Range.Y > 0 && origin.X > _view.X - BarReach) || (Range.X > 0 && origin.Y < BarReach);
        MoveContent(onBar ? -pointer.Motion / VisibleShare : pointer.Motion);
    }

    internal void Turn(float notches) =>
        ScrollTo(_scrolled - (Range.Y > 0 ? Vector2.UnitY : Vector2.UnitX) * notches * WheelStep);

    internal float RoomFor(int axis, float view, float wanted)
    {
        _view[axis] = view;
        _content[axis] =
            (axis == 0 ? Horizontal : Vertical) ? MathF.Max(view, MathF.Max(wanted, ContentSize[axis])) : view;
        if (axis == 1)
        {
            ScrollTo(_wantedShare * Range ?? _scrolled);
            _wantedShare = null;
        }
        return _content[axis];
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Position = StartAt;
    }

    private void MoveContent(Vector2 pixels) =>
        ScrollTo(_scrolled + new Vector2(-pixels.X, pixels.Y) / Widget.Placement.Scale);

    private void ScrollTo(Vector2 scrolled) => _scrolled = Vector2.Clamp(scrolled, Vector2.Zero, Range);
}
