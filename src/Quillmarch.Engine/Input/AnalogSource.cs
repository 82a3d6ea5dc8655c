namespace Quillmarch.Engine.Input;

/// <summary>The continuous inputs that an axis can follow. Right and up are positive.</summary>
public enum AnalogSource
{
    None,
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,

    /// <summary>Pixels per second.</summary>
    MouseX,

    /// <summary>Pixels per second.</summary>
    MouseY,
}
