/*
 * Works out which control has the focus and passes submit and cancel on to it. Update offers each
 * keystroke to the focused control first and handles what it leaves, then moves by pad on a repeat
 * timer, submits and cancels. Move and Step both start at Current, which refills the shared list
 * of reachable controls, and end in Show, which changes the focus. The timer relies on Update
 * being given the time since its last call.
 */
namespace Quillmarch.Engine.UI;

/// <summary>Moves the focus between controls, and works the focused one, from the keyboard and the gamepad.</summary>
internal sealed class FocusNavigator(UISystem ui, InputSystem input)
{
    private const float FirstRepeat = 0.4f;
    private const float NextRepeat = 0.12f;

    /// <summary>How much more it costs to stray sideways from the direction asked for.</summary>
    private const float SidewaysCost = 4;

    private readonly List<Control> _reachable = [];
    private Vector2 _padDirection;
    private float _untilRepeat;

    /// <summary>Returns whether the focused control used up the back key.</summary>
    public bool Update(float seconds)
    {
        var devices = input.Devices;
        foreach (var keystroke in devices.Keystrokes)
        {
            // Typing reaches the focused control even while the cursor is hidden; only navigation
            // needs it visible.
            if (ui.Focused?.Type(keystroke) != true && input.CursorVisible)
                Handle(keystroke);
        }

        var direction = PadDirection(devices);
        _untilRepeat -= seconds;
        // A new direction moves at once and then waits 0.4 seconds; while it is held, further
        // moves come about 0.12 seconds apart.
        if (direction != Vector2.Zero && (direction != _padDirection || _untilRepeat <= 0) && input.CursorVisible)
        {
            _untilRepeat = direction == _padDirection ? NextRepeat : FirstRepeat;
            Move(direction);
        }
        // Stored even when zero, so letting go and pushing the same way again moves at once.
        _padDirection = direction;

        if (devices[Key.PadA].Pressed && input.CursorVisible)
            Submit();
        return (devices[Key.Escape].Pressed || devices[Key.PadB].Pressed) && ui.Focused?.Cancel() == true;
    }

    private void Handle(Keystroke keystroke)
    {
        switch (keystroke.Key)
        {
            case Key.Left:
                Move(-Vector2.UnitX);
                break;
            case Key.Right:
                Move(Vector2.UnitX);
                break;
            case Key.Up:
                Move(Vector2.UnitY);
                break;
            case Key.Down:
                Move(-Vector2.UnitY);
                break;
            case Key.Tab:
                Step(keystroke.Shift ? -1 : 1);
                break;
            case Key.Enter or Key.KeypadEnter when input.Devices[keystroke.Key].Pressed:
                Submit();
                break;
        }
    }

    private void Submit()
    {
        ui.PlaceScreens();
        if (ui.Focused is { } focused && ui.CanReach(focused))
            focused.Submit();
    }

    private void Step(int by)
    {
        // Wraps at both ends: with 5 controls, stepping by -1 from index 0 gives (0 - 1 + 5) % 5 =
        // 4.
        if (Current() is var index and >= 0)
            Show(_reachable[(index + by + _reachable.Count) % _reachable.Count]);
    }

    private void Move(Vector2 direction)
    {
        var index = Current();
        // A negative index means Current has just focused the first control, which is all this
        // press does. Otherwise the focused control may use the direction itself.
        if (index < 0 || _reachable[index].Move(direction))
            return;

        ref readonly var from = ref _reachable[index].Widget.Placement;
        var (ahead, aside) = (Vector2.Abs(direction), Vector2.One - Vector2.Abs(direction));
        var (best, lowest) = (_reachable[index], float.MaxValue);
        foreach (var candidate in _reachable)
        {
            ref readonly var to = ref candidate.Widget.Placement;
            var offset = to.Center - from.Center;
            // Space between the two boxes on each axis, negative where they overlap.
            var gaps = Vector2.Abs(offset) - to.Reach - from.Reach;
            if (Vector2.Dot(offset, direction) <= 0 || Vector2.Dot(gaps, ahead) < -Vector2.Dot(from.Reach, ahead))
                continue;

            // Lowest cost wins. Moving right between boxes of reach (50, 20), one offset by (120,
            // 0) costs 20 + 0 + 1.2 = 21.2; one offset by (110, 60) is nearer ahead but costs 10 +
            // 20 * 4 + 1.25 = 91.25.
            var cost =
                Vector2.Dot(gaps, ahead)
                + MathF.Max(0, Vector2.Dot(gaps, aside)) * SidewaysCost
                + offset.Length() / 100;
            if (cost < lowest)
                (best, lowest) = (candidate, cost);
        }
        Show(best);
    }

    /// <summary>Lists the controls in reach and finds the focused one; if it is not among them, the first takes over.</summary>
    private int Current()
    {
        ui.ListReachable(_reachable);
        var index = ui.Focused is { } focused ? _reachable.IndexOf(focused) : -1;
        if (_reachable.Count > 0)
            Show(_reachable[Math.Max(0, index)]);
        return index;
    }

    private void Show(Control control)
    {
        ui.ShowsFocus = true;
        if (control == ui.Focused)
            return;

        ui.Focused = control;
        control.PlayHoverSound();
        control.Widget.ScrollIntoView();
    }

    private static Vector2 PadDirection(InputDevices devices)
    {
        var push =
            devices.LeftStick
            + new Vector2(Amount(Key.PadRight) - Amount(Key.PadLeft), Amount(Key.PadUp) - Amount(Key.PadDown));
        if (push.Length() < 0.5f)
            return Vector2.Zero;
        // Only the stronger axis counts, and a tie goes to the vertical.
        return MathF.Abs(push.X) > MathF.Abs(push.Y)
            ? new Vector2(MathF.Sign(push.X), 0)
            : new Vector2(0, MathF.Sign(push.Y));

        float Amount(Key key) => devices[key].Held ? 1 : 0;
    }
}
