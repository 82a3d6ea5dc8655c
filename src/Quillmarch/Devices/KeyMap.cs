/*
 * Translates the window library's keys and buttons into the engine's. Both tables are filled once,
 * when the class is first used; DeviceReader looks up key presses in the first and walks both each
 * frame to report what is held down.
 */
using Raylib_cs;

namespace Quillmarch.Devices;

/// <summary>The engine's key for each key and gamepad button of the window library.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Several library keys may lead to one engine key, as both shifts do, so a reader has to merge
    /// their states rather than let the last one win.
    /// </summary>
    public static readonly Dictionary<KeyboardKey, Key> Keyboard = MapKeyboard();

    /// <summary>
    /// Each engine key occurs once here, so a button's state can be set directly.
    /// </summary>
    public static readonly (GamepadButton Button, Key Key)[] Gamepad =
    [
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX),
        (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftTrigger1, Key.PadLeftBumper),
        (GamepadButton.RightTrigger1, Key.PadRightBumper),
        (GamepadButton.LeftTrigger2, Key.PadLeftTrigger),
        (GamepadButton.RightTrigger2, Key.PadRightTrigger),
        (GamepadButton.LeftThumb, Key.PadLeftStick),
        (GamepadButton.RightThumb, Key.PadRightStick),
        (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.MiddleRight, Key.PadStart),
    ];

    private static Dictionary<KeyboardKey, Key> MapKeyboard()
    {
        Dictionary<KeyboardKey, Key> map = new()
        {
            [KeyboardKey.KpEnter] = Key.KeypadEnter,
            [KeyboardKey.LeftShift] = Key.Shift,
            [KeyboardKey.RightShift] = Key.Shift,
            [KeyboardKey.LeftControl] = Key.Control,
            [KeyboardKey.RightControl] = Key.Control,
            [KeyboardKey.LeftSuper] = Key.Control,
            [KeyboardKey.RightSuper] = Key.Control,
            [KeyboardKey.LeftAlt] = Key.Alt,
        };
        // Relies on both enums numbering their digits in a row: Zero + 3 becomes Digit0 + 3.
        for (var digit = 0; digit <= 9; digit++)
            map[KeyboardKey.Zero + digit] = Key.Digit0 + digit;

        // The rest have the same name on both sides.
        for (var key = Key.A; key.IsKeyboard; key++)
        {
            // A key without a namesake, such as Shift, is skipped and keeps its entries from
            // above.
            if (Enum.TryParse(key.ToString(), out KeyboardKey same))
                map[same] = key;
        }
        return map;
    }
}
