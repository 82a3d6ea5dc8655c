using Raylib_cs;

namespace Quillmarch.Devices;

/// <summary>Reports the keyboard, mouse and gamepad to the engine, and captures the cursor while the game hides it.</summary>
internal sealed class DeviceReader : WindowPart
{
    private const int Gamepad = 0;
    private const int FingerId = 0;

    /// <summary>Capturing or freeing the cursor moves it, which must not turn the camera.</summary>
    private const int FramesToSettle = 2;

    private readonly InputSystem _input;
    private readonly bool _mouseIsFinger;
    private bool _isCaptured;
    private bool _isGestureDragSet;
    private int _unsettledFrames = FramesToSettle;

    /// <param name="mouseIsFinger">Makes the left mouse button a touch, to try the on-screen controls.</param>
    public DeviceReader(InputSystem input, bool mouseIsFinger)
    {
        (_input, _mouseIsFinger) = (input, mouseIsFinger);
        Devices.ReadClipboard = () => Raylib.GetClipboardText_() ?? "";
        Devices.WriteClipboard = Raylib.SetClipboardText;
    }

    private InputDevices Devices => _input.Devices;

    public override void BeforeStep(float seconds)
    {
        ReadKeyboard();
        ReadMouse();
        ReadGamepad();
    }

    public override void AfterStep()
    {
        var captures = !_input.CursorVisible && !_mouseIsFinger && Raylib.IsWindowFocused();
        if (captures == _isCaptured)
            return;

        (_isCaptured, _unsettledFrames) = (captures, FramesToSettle);
        if (captures)
            Raylib.DisableCursor();
        else
            Raylib.EnableCursor();
    }

    private void ReadKeyboard()
    {
        // The queue of presses also holds keys that went down and up between two frames. Characters come in a queue of
        // their own, one for each printable key, so taking them in step keeps typing and editing keys in order.
        while (Raylib.GetKeyPressed() is var code and not 0)
        {
            if (KeyMap.Keyboard.TryGetValue((KeyboardKey)code, out var key))
                Devices.Press(key);
            if (code < (int)KeyboardKey.Escape)
                TypeNextCharacter();
        }
        while (TypeNextCharacter()) { }

        Span<bool> down = stackalloc bool[(int)Key.MouseLeft];
        foreach (var (code, key) in KeyMap.Keyboard)
        {
            down[(int)key] |= Raylib.IsKeyDown(code);
            if (Raylib.IsKeyPressedRepeat(code))
                Devices.Press(key);
        }
        for (var key = Key.A; key.IsKeyboard; key++)
            Devices.Set(key, down[(int)key]);
    }

    private bool TypeNextCharacter()
    {
        var code = Raylib.GetCharPressed();
        if (code is > 0 and <= char.MaxValue)
            Devices.Type([(char)code]);
        return code != 0;
    }

    private void ReadMouse()
    {
        var fromTop = Raylib.GetMousePosition();
        var position = fromTop with { Y = Raylib.GetScreenHeight() - fromTop.Y };
        Devices.Scroll(Raylib.GetMouseWheelMove());
        var leftIsDown = ClickedBetweenFrames() || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_mouseIsFinger)
        {
            if (leftIsDown)
                Devices.SetTouch(FingerId, position);
            else
                Devices.EndTouch(FingerId);
            return;
        }

        if (!_isCaptured)
            Devices.MovePointer(position);
        if (_unsettledFrames > 0)
            _unsettledFrames--;
        else if (Raylib.IsWindowFocused())
            Devices.MoveMouse(Raylib.GetMouseDelta() * new Vector2(1, -1));

        Devices.Set(Key.MouseLeft, leftIsDown);
        Devices.Set(Key.MouseRight, Raylib.IsMouseButtonDown(MouseButton.Right));
        Devices.Set(Key.MouseMiddle, Raylib.IsMouseButtonDown(MouseButton.Middle));
    }

    /// <summary>
    /// The library forgets a button that goes down and up between two frames, but it leaves one trace: any press zeroes
    /// the gesture drag, which any motion sets. So the first such click after a move is found, and taken as a left one.
    /// </summary>
    private bool ClickedBetweenFrames()
    {
        var wasSet = _isGestureDragSet || (Raylib.GetMouseDelta() != Vector2.Zero && _unsettledFrames == 0);
        _isGestureDragSet = Raylib.GetGestureDragVector() != Vector2.Zero;
        for (var button = MouseButton.Left; button <= MouseButton.Back; button++)
        {
            if (Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonReleased(button))
                return false;
        }
        return wasSet && !_isGestureDragSet;
    }

    private void ReadGamepad()
    {
        var isPresent = Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsWindowFocused();
        foreach (var (button, key) in KeyMap.Gamepad)
            Devices.Set(key, isPresent && Raylib.IsGamepadButtonDown(Gamepad, button));
        Devices.SetSticks(Stick(GamepadAxis.LeftX, GamepadAxis.LeftY), Stick(GamepadAxis.RightX, GamepadAxis.RightY));

        Vector2 Stick(GamepadAxis x, GamepadAxis y) =>
            isPresent
                ? new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, x), -Raylib.GetGamepadAxisMovement(Gamepad, y))
                : default;
    }
}
