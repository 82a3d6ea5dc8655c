namespace Quillmarch.Engine.Input;

/// <summary>
/// The player's input for this frame. Named buttons and axes merge the bound keys, mouse and gamepad with the
/// on-screen controls; a name that nothing binds or sets is simply at rest.
/// </summary>
public sealed class InputSystem(GameEngine engine) : EngineSystem(engine)
{
    private readonly Dictionary<string, NamedButton> _buttons = [];
    private readonly Dictionary<string, NamedAxis> _axes = [];
    private bool _bound;
    private bool _typing;

    /// <summary>Where the window and tests report device state.</summary>
    public InputDevices Devices { get; } = new();

    /// <summary>A hidden cursor is also held in the window, and the mouse and keys then leave the widgets alone.</summary>
    public bool CursorVisible { get; set; } = true;

    public int TouchCount => Devices.Touches.Count;

    public bool AnyGamepadButtonHeld { get; private set; }

    /// <summary>Whether the gamepad was used more recently than the keyboard and mouse.</summary>
    public bool UsingGamepad { get; private set; }

    /// <summary>Whether the screen was touched more recently than any key or button was pressed.</summary>
    public bool UsingTouch { get; private set; }

    /// <summary>Set while a text field has the keyboard; from the next frame the game hears no key but Enter.</summary>
    internal bool KeyboardTaken { get; set; }

    public bool Held(string button) => _buttons.TryGetValue(button, out var named) && named.Held;

    /// <summary>Whether the button went down this frame.</summary>
    public bool Pressed(string button) => _buttons.TryGetValue(button, out var named) && named.Held && !named.WasHeld;

    /// <summary>Whether the button went up this frame.</summary>
    public bool Released(string button) => _buttons.TryGetValue(button, out var named) && !named.Held && named.WasHeld;

    public bool Held(Key key) => Devices[key].Held && IsHeard(key);

    public bool Pressed(Key key) => Devices[key].Pressed && IsHeard(key);

    public bool Released(Key key) => Devices[key].Released && IsHeard(key);

    /// <summary>Keys and sticks give -1 to 1; the mouse and drag areas give a rate, to be multiplied by frame time.</summary>
    public float Axis(string axis) => _axes.TryGetValue(axis, out var named) ? named.Value : 0;

    /// <summary>Holds or lets go of a named button on behalf of an on-screen control.</summary>
    public void SetVirtualButton(string button, bool down) => Button(button).OnScreen.Report(down);

    /// <summary>Sets what on-screen controls add to a named axis until it is set again.</summary>
    public void SetVirtualAxis(string axis, float value) => Named(axis).OnScreen = value;

    /// <summary>The key that works a named button on the device in use, or <see cref="Key.None"/>.</summary>
    public Key KeyOf(string button)
    {
        Bind();
        if (UsingTouch || !_buttons.TryGetValue(button, out var named))
            return Key.None;

        foreach (var key in named.Keys)
        {
            if (key.IsGamepad == UsingGamepad)
                return key;
        }
        return Key.None;
    }

    protected internal override void BeginFrame()
    {
        Bind();
        Devices.NextFrame();
        _typing = KeyboardTaken;
        NoteDeviceInUse();

        foreach (var button in _buttons.Values)
        {
            button.OnScreen.NextFrame();
            button.WasHeld = button.Held;
            // Only a fresh press starts a hold, so the Escape that closes a text field does not also open the menu.
            button.Held = button.OnScreen.Held || (button.WasHeld ? AnyHeld(button.Keys) : AnyPressed(button.Keys));
        }

        foreach (var axis in _axes.Values)
            axis.Value = axis.OnScreen + (axis.Binding is null ? 0 : Read(axis.Binding));
    }

    private void Bind()
    {
        if (_bound)
            return;

        _bound = true;
        foreach (var bindings in Engine.Content.All<InputBindings>())
        {
            foreach (var (name, keys) in bindings.Buttons)
                Button(name).Keys.AddRange(keys);
            foreach (var (name, binding) in bindings.Axes)
                Named(name).Binding = binding;
        }
    }

    private void NoteDeviceInUse()
    {
        AnyGamepadButtonHeld = false;
        for (var key = Key.PadA; key <= Key.PadStart; key++)
            AnyGamepadButtonHeld |= Devices[key].Held;

        if (TouchCount > 0)
            (UsingGamepad, UsingTouch) = (false, true);
        else if (AnyGamepadButtonHeld)
            (UsingGamepad, UsingTouch) = (true, false);
        else if (Devices.Keystrokes.Count > 0 || Devices[Key.MouseLeft].Held)
            (UsingGamepad, UsingTouch) = (false, false);
    }

    private float Read(AxisBinding binding)
    {
        var keys = (AnyHeld(binding.Positive) ? 1 : 0) - (AnyHeld(binding.Negative) ? 1 : 0);
        if (keys != 0)
            return keys;

        var seconds = MathF.Max(Engine.Time.UnscaledDelta, 1e-4f);
        var analog = binding.Analog switch
        {
            AnalogSource.LeftStickX => Devices.LeftStick.X,
            AnalogSource.LeftStickY => Devices.LeftStick.Y,
            AnalogSource.RightStickX => Devices.RightStick.X,
            AnalogSource.RightStickY => Devices.RightStick.Y,
            AnalogSource.MouseX => Devices.MouseMotion.X / seconds,
            AnalogSource.MouseY => Devices.MouseMotion.Y / seconds,
            _ => 0,
        };
        return analog * binding.Scale;
    }

    private bool IsHeard(Key key) => !_typing || !key.IsKeyboard || key is Key.Enter or Key.KeypadEnter;

    private bool AnyHeld(List<Key> keys)
    {
        foreach (var key in keys)
        {
            if (Held(key))
                return true;
        }
        return false;
    }

    private bool AnyPressed(List<Key> keys)
    {
        foreach (var key in keys)
        {
            if (Pressed(key))
                return true;
        }
        return false;
    }

    private NamedButton Button(string name) =>
        _buttons.TryGetValue(name, out var button) ? button : _buttons[name] = new NamedButton();

    private NamedAxis Named(string name) =>
        _axes.TryGetValue(name, out var axis) ? axis : _axes[name] = new NamedAxis();

    private sealed class NamedButton
    {
        public readonly List<Key> Keys = [];
        public ButtonLatch OnScreen;
        public bool Held;
        public bool WasHeld;
    }

    private sealed class NamedAxis
    {
        public AxisBinding? Binding;
        public float OnScreen;
        public float Value;
    }
}
