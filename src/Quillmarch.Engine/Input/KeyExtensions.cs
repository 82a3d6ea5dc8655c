/*
 * Sorts keys by device through comparisons against the order of the Key enum: keyboard keys lie
 * between None and MouseLeft, gamepad keys start at PadA. Reordering that enum changes these
 * answers. Caption tries its special cases first, then cuts "Pad" off remaining gamepad names, so
 * PadStart reads "Start".
 */
namespace Quillmarch.Engine.Input;

/// <summary>Which device a key belongs to, and what is printed on it.</summary>
public static class KeyExtensions
{
    extension(Key key)
    {
        public bool IsKeyboard => key is > Key.None and < Key.MouseLeft;

        // No upper end is checked, so a member added after PadA counts as a gamepad key.
        public bool IsGamepad => key >= Key.PadA;

        /// <summary>The short name shown in key hints.</summary>
        public string Caption =>
            key switch
            {
                Key.None => "",
                >= Key.Digit0 and <= Key.Digit9 => (key - Key.Digit0).ToString(),
                Key.Escape => "Esc",
                Key.Control => "Ctrl",
                Key.MouseLeft => "LMB",
                Key.MouseRight => "RMB",
                Key.MouseMiddle => "MMB",
                Key.PadUp => "↑",
                Key.PadDown => "↓",
                Key.PadLeft => "←",
                Key.PadRight => "→",
                Key.PadLeftBumper => "LB",
                Key.PadRightBumper => "RB",
                Key.PadLeftTrigger => "LT",
                Key.PadRightTrigger => "RT",
                Key.PadLeftStick => "LS",
                Key.PadRightStick => "RS",
                >= Key.PadA => key.ToString()["Pad".Length..],
                _ => key.ToString(),
            };
    }
}
