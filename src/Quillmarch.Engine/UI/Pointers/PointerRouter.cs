/*
 * Treats the held left mouse button as one more touch, so mouse and fingers share one path. Update
 * gathers the touches, refreshes hover and wheel, ends presses whose touch has gone, then moves or
 * begins the rest. A Press lives from Begin to End and remembers which widget hears the press and
 * which follows a drag. Handlers may remove widgets, so Tell and Move check that these are still
 * live before calling them.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Engine.UI;

/// <summary>Turns the mouse and fingers into hovers, presses, clicks, drags and scrolls on widgets.</summary>
internal sealed class PointerRouter(UISystem ui, InputSystem input)
{
    private const int MouseId = -1;
    private const float DragThreshold = 8;

    private readonly List<Press> _presses = [];
    private readonly List<Touch> _down = [];
    private Control? _hovered;
    private Vector2 _lastMouse = new(-1);

    public void Update(bool isWatched)
    {
        var devices = input.Devices;
        _down.Clear();
        _down.AddRange(devices.Touches);
        // A button already held when the cursor appears starts nothing: the mouse joins only when
        // just pressed or while its press is still listed.
        if (
            input.CursorVisible
            && devices[Key.MouseLeft].Held
            && (devices[Key.MouseLeft].Pressed || IndexOf(MouseId) >= 0)
        )
            _down.Add(new Touch(MouseId, devices.Pointer));

        var mouseMoved = devices.Pointer != _lastMouse;
        _lastMouse = devices.Pointer;
        // What lies under a resting mouse only matters to someone who is looking at it.
        var hovers = input.CursorVisible && (mouseMoved || isWatched || devices.Wheel != 0);
        if (!input.CursorVisible)
            Hover(null, quietly: true);
        if (!hovers && _down.Count == 0 && _presses.Count == 0)
            return;

        ui.PlaceScreens();
        if (hovers)
        {
            var under = ui.WidgetAt(devices.Pointer);
            Hover(under?.Control, quietly: !mouseMoved);
            // A list that cannot scroll is passed over, so the wheel turns the nearest one above
            // it that can.
            if (devices.Wheel != 0)
                Nearest(under, static widget => widget.ScrollList is { CanScroll: true })
                    ?.ScrollList!.Turn(devices.Wheel);
        }

        // Runs backwards because ended presses are removed on the way.
        for (var i = _presses.Count - 1; i >= 0; i--)
        {
            var press = _presses[i];
            if (InputDevices.IndexOf(_down, press.Id) >= 0)
                continue;

            _presses.RemoveAt(i);
            // A lifted finger is no longer reported, so its last known position has to do.
            End(press, press.Id == MouseId ? devices.Pointer : press.Pointer.Position);
        }
        foreach (var touch in _down)
        {
            if (IndexOf(touch.Id) is var index and >= 0)
                Move(_presses[index], touch.Position);
            else
                Begin(touch);
        }
    }

    private void Hover(Control? control, bool quietly)
    {
        if (control == _hovered)
            return;

        if (_hovered.Exists())
            _hovered.SetHovered(false, quietly);
        _hovered = control;
        control?.SetHovered(true, quietly);
    }

    private void Begin(Touch touch)
    {
        var hit = ui.WidgetAt(touch.Position);
        var press = new Press(touch.Id) { Pointer = new Pointer(touch.Position, touch.Position, Vector2.Zero) };
        // Listed even when it hits nothing, or the same touch would begin again at the next
        // update.
        _presses.Add(press);
        ui.FocusFromPointer(
            Nearest(hit, static widget => widget.Control is { Focusable: true, IsUsable: true })?.Control
        );
        if (hit is not { Placement.Interactable: true })
            return;

        press.Target = Nearest(hit, static widget => widget.PointerHandlers.Count > 0);
        press.Dragged = Nearest(
            hit,
            static widget => widget.DragHandler is not (null or ScrollList { CanScroll: false })
        );
        // A widget that handles both the press and the drag follows from the start, without the
        // threshold, and can still be clicked.
        press.IsDragging = press.Dragged is not null && press.Dragged == press.Target;
        Tell(press, static (handler, pointer) => handler.OnPointerDown(pointer));
    }

    private void Move(Press press, Vector2 position)
    {
        press.Pointer = press.Pointer with { Position = position, Motion = position - press.Pointer.Position };
        if (!IsLive(press.Dragged))
            return;

        // The threshold is in layout units: at a scale of 1.5 the pointer must travel more than 12
        // pixels.
        if (
            !press.IsDragging
            && Vector2.Distance(position, press.Pointer.Origin) > DragThreshold * press.Dragged.Placement.Scale
        )
        {
            press.IsDragging = true;
            Tell(press, static (handler, pointer) => handler.OnPointerUp(pointer));
            // Without a target, End can no longer send a click, so scrolling a list by one of its
            // buttons does not press the button.
            press.Target = null;
        }
        if (press.IsDragging)
            press.Dragged.DragHandler?.OnDrag(press.Pointer);
    }

    private void End(Press press, Vector2 position)
    {
        // This last movement can itself start a drag, and so cancel the click.
        if (position != press.Pointer.Position)
            Move(press, position);
        // Looked up before OnPointerUp, whose handlers may change what lies there.
        var under = Nearest(ui.WidgetAt(position), static widget => widget.PointerHandlers.Count > 0);
        Tell(press, static (handler, pointer) => handler.OnPointerUp(pointer));
        if (under == press.Target && under is { Placement.Interactable: true })
            Tell(press, static (handler, pointer) => handler.OnPointerClick(pointer));
    }

    private static void Tell(Press press, Action<IPointerHandler, Pointer> message)
    {
        // Checked again for each handler, since the one before may have removed or hidden the
        // widget.
        for (var i = 0; IsLive(press.Target) && i < press.Target.PointerHandlers.Count; i++)
            message(press.Target.PointerHandlers[i], press.Pointer);
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].Id == id)
                return i;
        }
        return -1;
    }

    private static bool IsLive([NotNullWhen(true)] Widget? widget) =>
        widget.Exists() && widget.Object.ActiveInHierarchy;

    private static Widget? Nearest(Widget? widget, Func<Widget, bool> suits)
    {
        while (widget is not null && !suits(widget))
            widget = widget.Parent;
        return widget;
    }

    /// <summary>
    /// A class, so what Begin and Move change shows in the listed entry.
    /// </summary>
    private sealed record Press(int Id)
    {
        public Pointer Pointer;
        public Widget? Target;
        public Widget? Dragged;
        public bool IsDragging;
    }
}
