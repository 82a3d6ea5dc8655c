namespace Quillmarch.Engine.UI;

/// <summary>
/// The rectangle of an object on a canvas, in layout units. An object that has none gets one that fills its parent.
/// The transform's local position, rotation and scale apply on top of the layout, about the pivot.
/// </summary>
public sealed class Widget : Component
{
    private readonly List<Widget> _arranged = [];
    private readonly List<Widget> _anchored = [];
    private Vector2 _preferred = Vector2.Zero;
    private Vector2 _corner = Vector2.Zero;
    private Vector2 _extent = Vector2.Zero;
    private Vector2 _inner = Vector2.Zero;
    private Vector2? _pinned;
    private Placement _placement;
    private Canvas? _canvas;
    private Layout? _layout;
    private CanvasGroup? _group;

    [Authored, Shorthand]
    public Anchor Anchor
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>A side of 0 is left to the layout: stretched, or as large as the content.</summary>
    [Authored]
    public Vector2 Size
    {
        get;
        set => Change(ref field, value);
    }

    [Authored]
    public float Width
    {
        get => Size.X;
        set => Size = Size with { X = value };
    }

    [Authored]
    public float Height
    {
        get => Size.Y;
        set => Size = Size with { Y = value };
    }

    /// <summary>The least size when sized by content.</summary>
    [Authored]
    public Vector2 MinSize
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The greatest size when stretched or sized by content; 0 sets no limit.</summary>
    [Authored]
    public Vector2 MaxSize
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Space kept clear around the widget.</summary>
    [Authored]
    public Insets Margin
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Its share of the spare room in a row or column.</summary>
    [Authored]
    public float Grow
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Overrides how the row or column places it across the line.</summary>
    [Authored]
    public Alignment? Align
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Stays out of the parent's layout group and follows its anchor.</summary>
    [Authored]
    public bool Free
    {
        get;
        set
        {
            field = value;
            PartsChanged();
        }
    }

    /// <summary>Moves it from its place, rightwards and upwards.</summary>
    [Authored]
    public Vector2 Offset
    {
        get;
        set
        {
            field = value;
            _pinned = null;
        }
    }

    /// <summary>Moves it further by fractions of the parent's size.</summary>
    [Authored]
    public Vector2 RelativeOffset { get; set; }

    /// <summary>The point it turns and scales about, from (0, 0) at the bottom left to (1, 1).</summary>
    [Authored]
    public Vector2 Pivot { get; set; } = new(0.5f);

    /// <summary>Cuts off whatever it and its children draw outside it.</summary>
    [Authored]
    public bool Clips { get; set; }

    /// <summary>Drawn above the rest of the canvas and never clipped, as a pop-up list is.</summary>
    [Authored]
    public bool Floats { get; set; }

    /// <summary>Keeps the pointer and the focus from what lies behind it. Controls always do.</summary>
    [Authored]
    public bool BlocksPointer { get; set; }

    /// <summary>Where the pivot is, in pixels from the bottom left. Setting it pins the widget to that point.</summary>
    public Vector2 ScreenPosition
    {
        get => _pinned ?? Vector2.Transform(Pivot * LaidOutSize, Placed().Placement.ToScreen);
        set => _pinned = value;
    }

    /// <summary>The size that the layout gives it, in layout units.</summary>
    public Vector2 LaidOutSize
    {
        get
        {
            Object.GetInParent<Canvas>()?.LayOut();
            return _canvas is null ? Size : _extent;
        }
    }

    /// <summary>The pixels it covers.</summary>
    public Rect ScreenBounds => Placed().Placement.Bounds;

    /// <summary>Pixels per layout unit on its canvas.</summary>
    public float PixelsPerUnit => Object.GetInParent<Canvas>()?.Scale ?? 1;

    /// <summary>How it appears on screen, as of the last time its canvas was placed.</summary>
    public ref readonly Placement Placement => ref _placement;

    public Picture? Picture { get; private set; }
    public Label? Label { get; private set; }
    public ScrollList? ScrollList { get; private set; }

    /// <summary>The control that it is, or is a part of.</summary>
    public Control? Control { get; private set; }

    public Widget? Parent { get; private set; }
    internal List<IPointerHandler> PointerHandlers { get; } = [];
    internal IDragHandler? DragHandler { get; private set; }
    internal bool TakesPointer => BlocksPointer || PointerHandlers.Count > 0 || DragHandler is not null;

    public static Widget Of(SceneObject sceneObject) => sceneObject.Get<Widget>() ?? sceneObject.Add<Widget>();

    /// <summary>A screen point in layout units from the widget's bottom left corner.</summary>
    public Vector2 ToLocal(Vector2 screenPoint) => Placed().Placement.ToLocal(screenPoint);

    /// <summary>Scrolls the lists that clip it just enough to show it.</summary>
    public void ScrollIntoView()
    {
        for (var inner = Placed(); inner is { Floats: false, Parent: { } outer }; inner = outer)
            outer.ScrollList?.Reveal(this);
    }

    internal void Invalidate() => _canvas?.Invalidate();

    internal void PartsChanged() => _canvas?.InvalidateParts();

    internal void Attach(Canvas canvas, Widget? parent)
    {
        (_canvas, Parent) = (canvas, parent);
        _arranged.Clear();
        _anchored.Clear();
        _layout = EnabledPart<Layout>();
        _group = EnabledPart<CanvasGroup>();
        Picture = EnabledPart<Picture>();
        Label = EnabledPart<Label>();
        ScrollList = EnabledPart<ScrollList>();
        Control = EnabledPart<Control>() ?? parent?.Control;
        PointerHandlers.Clear();
        for (var i = 0; i < Object.Components.Count; i++)
        {
            if (Object.Components[i] is IPointerHandler handler and Component { Enabled: true })
                PointerHandlers.Add(handler);
        }
        DragHandler = EnabledPart<IDragHandler>();
        if (parent is not null)
            (parent._layout is null || Free ? parent._anchored : parent._arranged).Add(this);
    }

    /// <summary>The room it asks of its parent along an axis, margins included.</summary>
    internal float Wanted(int axis) => _preferred[axis] + Margin.Sum(axis);

    internal void Measure(int axis)
    {
        var content = _layout is null ? 0 : _layout.Measure(_arranged, axis) + _layout.Padding.Sum(axis);
        _inner[axis] = content;
        if (Label is not null)
            content = MathF.Max(content, Label.Measure(axis, _extent.X));
        _preferred[axis] = Size[axis] > 0 ? Size[axis] : Limit(axis, MathF.Max(content, MinSize[axis]));
    }

    /// <summary>Takes its place within a span of the parent, measured from the parent's left or top edge.</summary>
    internal void Put(int axis, float start, float room, Alignment alignment, bool mayShrink)
    {
        room -= Margin.Sum(axis);
        var length = _preferred[axis];
        if (Size[axis] <= 0 && (alignment == Alignment.Stretch || (mayShrink && length > room)))
            length = Limit(axis, MathF.Max(0, room));
        _extent[axis] = length;
        _corner[axis] = start + Margin.Start(axis) + (room - length) * alignment.Share();
    }

    /// <summary>Takes the whole of a span, whatever its own size.</summary>
    internal void Fill(int axis, float start, float room)
    {
        _corner[axis] = start + Margin.Start(axis);
        _extent[axis] = MathF.Max(0, room - Margin.Sum(axis));
    }

    internal void ArrangeChildren(int axis)
    {
        if (axis == 1)
            Label?.Fit(_extent);

        _inner[axis] = ScrollList?.RoomFor(axis, _extent[axis], _inner[axis]) ?? _extent[axis];
        _layout?.Arrange(_arranged, axis, _layout.Padding.Start(axis), _inner[axis] - _layout.Padding.Sum(axis));
        foreach (var child in _anchored)
            child.Put(axis, 0, _inner[axis], child.Anchor.Along(axis), axis == 0 && child.Label is { Wrap: true });
    }

    internal void Place(in Placement parent)
    {
        var pivot = Pivot * _extent;
        var position =
            new Vector2(_corner.X, parent.Size.Y - _corner.Y - _extent.Y)
            + pivot
            + Offset
            + RelativeOffset * parent.Size;
        var pose = Matrix3x2.Identity;
        // The root's transform says where a world canvas hangs; it is no part of the layout.
        if (Parent is not null)
        {
            var (right, up) = (Transform.LocalRotation * Vector3.Right, Transform.LocalRotation * Vector3.Up);
            pose =
                Matrix3x2.CreateScale(Transform.LocalScale.AsVector2())
                * new Matrix3x2(right.X, right.Y, up.X, up.Y, 0, 0);
            position += Transform.LocalPosition.AsVector2() + (Parent.ScrollList?.ContentShift ?? Vector2.Zero);
        }
        pose.Translation = position;
        pose *= parent.ToScreen;
        if (_pinned is { } pinned)
            pose.Translation = pinned;

        _placement = parent with { ToScreen = Matrix3x2.CreateTranslation(-pivot) * pose, Size = _extent };
        if (Floats)
            _placement = _placement with { Floats = true, Clip = Placement.Unclipped };
        if (Clips || ScrollList is not null)
            _placement = _placement.ClippedToItself();
        if (_group is not null)
            _placement = _group.Apply(_placement);
        if (Control is not null && Control != Parent?.Control)
            _placement = Control.Apply(_placement);
    }

    private Widget Placed()
    {
        Object.GetInParent<Canvas>()?.Place();
        return this;
    }

    private float Limit(int axis, float length) => MaxSize[axis] > 0 ? MathF.Min(length, MaxSize[axis]) : length;

    private T? EnabledPart<T>()
        where T : class => Object.Get<T>() is { } part && part is Component { Enabled: true } ? part : null;

    private void Change<T>(ref T stored, T value)
    {
        if (EqualityComparer<T>.Default.Equals(stored, value))
            return;

        stored = value;
        Invalidate();
    }
}
