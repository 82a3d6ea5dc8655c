using System.Runtime.InteropServices;

namespace Quillmarch.Engine.UI;

/// <summary>
/// The root of a tree of widgets that covers the screen. It is at least 1280 by 720 layout units, and wider or taller
/// as the window's shape asks. Layout runs only when someone looks, and only if something changed.
/// </summary>
public class Canvas : Component
{
    private readonly List<Widget> _widgets = [];
    private bool _partsStale = true;
    private bool _layoutStale = true;
    private Vector2 _laidOutFor;

    /// <summary>Canvases of a higher order are drawn above, and take the pointer first.</summary>
    [Authored]
    public int Order { get; set; }

    public static Vector2 ReferenceSize => new(1280, 720);

    /// <summary>Pixels per layout unit.</summary>
    public float Scale
    {
        get
        {
            var fit = Engine.Graphics.ScreenSize / ReferenceSize;
            return MathF.Max(0.01f, MathF.Min(fit.X, fit.Y));
        }
    }

    /// <summary>The active widgets in drawing order, as of the last <see cref="Place"/>.</summary>
    public ReadOnlySpan<Widget> Widgets => CollectionsMarshal.AsSpan(_widgets);

    private protected virtual Vector2 Room => Engine.Graphics.ScreenSize / Scale;

    private protected virtual Matrix3x2 ToScreen => Matrix3x2.CreateScale(Scale);

    /// <summary>Brings the placement of every widget up to date.</summary>
    public void Place()
    {
        LayOut();
        var screen = new Placement(ToScreen, _laidOutFor, Placement.Unclipped);
        foreach (var widget in _widgets)
            widget.Place(widget.Parent is null ? screen : widget.Parent.Placement);
    }

    protected override void OnEnable() => UI.Add(this);

    protected override void OnDisable() => UI.Remove(this);

    internal void Invalidate() => _layoutStale = true;

    internal void InvalidateParts() => _partsStale = true;

    internal void LayOut()
    {
        var matched = 0;
        if (_partsStale || !Matches(Transform, null, ref matched) || matched != _widgets.Count)
        {
            _widgets.Clear();
            Collect(Transform, null);
            (_partsStale, _layoutStale) = (false, true);
        }
        if (!_layoutStale && _laidOutFor == Room)
            return;

        _laidOutFor = Room;
        // Widths are settled first, since the height of wrapped text and of grids depends on them.
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = _widgets.Count - 1; i >= 0; i--)
                _widgets[i].Measure(axis);
            PutRoot(_widgets[0], axis);
            foreach (var widget in _widgets)
                widget.ArrangeChildren(axis);
        }
        _layoutStale = false;
    }

    /// <summary>The topmost widget at a screen point that takes the pointer, as of the last placement.</summary>
    internal Widget? WidgetAt(Vector2 point)
    {
        Widget? found = null;
        foreach (var widget in _widgets)
        {
            ref readonly var placement = ref widget.Placement;
            var isAbove = found is null || placement.Floats || !found.Placement.Floats;
            if (widget.TakesPointer && placement.Solid && isAbove && placement.Contains(point))
                found = widget;
        }
        return found;
    }

    private protected virtual void PutRoot(Widget root, int axis) => root.Fill(axis, 0, _laidOutFor[axis]);

    private bool Matches(Transform node, Widget? parent, ref int index)
    {
        if (index >= _widgets.Count || _widgets[index].Transform != node || _widgets[index].Parent != parent)
            return false;

        var widget = _widgets[index++];
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Belongs(children[i]) && !Matches(children[i], widget, ref index))
                return false;
        }
        return true;
    }

    private void Collect(Transform node, Widget? parent)
    {
        var widget = Widget.Of(node.Object);
        widget.Attach(this, parent);
        _widgets.Add(widget);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Belongs(children[i]))
                Collect(children[i], widget);
        }
    }

    private static bool Belongs(Transform child) => child.Object.ActiveSelf && child.Object.Get<Canvas>() is null;
}
