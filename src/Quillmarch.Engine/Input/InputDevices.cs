namespace Quillmarch.Engine.Input;

/// <summary>
/// Where the window, or a test, reports what the player does. Reports take effect at the start of the next frame and
/// the state then stays the same until that frame ends.
/// </summary>
public sealed class InputDevices
{
    private const float DeadZone = 0.2f;

    private readonly ButtonLatch[] _keys = new ButtonLatch[Enum.GetValues<Key>().Length];
    private readonly List<Touch> _reportedTouches = [];
    private readonly List<int> _liftedTouches = [];
    private readonly List<Touch> _touches = [];
    private List<Keystroke> _reportedKeystrokes = [];
    private List<Keystroke> _keystrokes = [];
    private Vector2 _reportedPointer = new(-1, -1);
    private Vector2? _pressPosition;
    private Vector2 _reportedMotion;
    private Vector2 _reportedLeftStick;
    private Vector2 _reportedRightStick;
    private float _reportedWheel;
    private bool _shift;
    private bool _control;

    public Func<string> ReadClipboard { get; set; }
    public Action<string> WriteClipboard { get; set; }

    internal Vector2 Pointer { get; private set; } = new(-1, -1);
    internal Vector2 MouseMotion { get; private set; }
    internal Vector2 LeftStick { get; private set; }
    internal Vector2 RightStick { get; private set; }
    internal float Wheel { get; private set; }
    internal List<Touch> Touches => _touches;
    internal List<Keystroke> Keystrokes => _keystrokes;

    public InputDevices()
    {
        // Until a window supplies the system's clipboard, copying and pasting stay inside this client.
        var clipboard = "";
        ReadClipboard = () => clipboard;
        WriteClipboard = text => clipboard = text;
    }

    internal ref readonly ButtonLatch this[Key key] => ref _keys[(int)key];

    /// <summary>Reports a key going down, or repeating while it is held.</summary>
    public void Press(Key key)
    {
        Set(key, true);
        if (key.IsKeyboard)
            _reportedKeystrokes.Add(new Keystroke('\0', key, _shift, _control));
        else if (key == Key.MouseLeft)
            _pressPosition ??= _reportedPointer;
    }

    public void Release(Key key) => Set(key, false);

    /// <summary>Presses and releases: the key is held for one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    /// <summary>Reports whether a key is down, for devices that are polled.</summary>
    public void Set(Key key, bool down)
    {
        _keys[(int)key].Report(down);
        if (key == Key.Shift)
            _shift = down;
        else if (key == Key.Control)
            _control = down;
    }

    public void Type(ReadOnlySpan<char> text)
    {
        foreach (var character in text)
            _reportedKeystrokes.Add(new Keystroke(character, Key.None, _shift, _control));
    }

    /// <summary>Puts the mouse pointer at a position, in pixels from the bottom left.</summary>
    public void MovePointer(Vector2 position) => _reportedPointer = position;

    /// <summary>Adds mouse travel in pixels (up is positive), which the mouse axes follow.</summary>
    public void MoveMouse(Vector2 pixels) => _reportedMotion += pixels;

    /// <summary>Adds wheel notches; away from the player is positive.</summary>
    public void Scroll(float notches) => _reportedWheel += notches;

    public void SetSticks(Vector2 left, Vector2 right) => (_reportedLeftStick, _reportedRightStick) = (left, right);

    /// <summary>Puts a finger down, or moves one that is down.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        _liftedTouches.Remove(id);
        var index = IndexOf(_reportedTouches, id);
        if (index < 0)
            _reportedTouches.Add(new Touch(id, position));
        else
            _reportedTouches[index] = new Touch(id, position);
    }

    public void EndTouch(int id)
    {
        if (IndexOf(_reportedTouches, id) >= 0 && !_liftedTouches.Contains(id))
            _liftedTouches.Add(id);
    }

    internal static int IndexOf(List<Touch> touches, int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
                return i;
        }
        return -1;
    }

    internal void NextFrame()
    {
        for (var i = 0; i < _keys.Length; i++)
            _keys[i].NextFrame();

        // A click lands where the button went down, even if the pointer moved on before the frame began.
        Pointer = _pressPosition ?? _reportedPointer;
        _pressPosition = null;
        (MouseMotion, _reportedMotion) = (_reportedMotion, Vector2.Zero);
        (Wheel, _reportedWheel) = (_reportedWheel, 0);
        LeftStick = WithoutDeadZone(_reportedLeftStick);
        RightStick = WithoutDeadZone(_reportedRightStick);
        (_keystrokes, _reportedKeystrokes) = (_reportedKeystrokes, _keystrokes);
        _reportedKeystrokes.Clear();
        LatchTouches();
    }

    private void LatchTouches()
    {
        // A finger is only lifted once it has been seen for a frame.
        for (var i = _liftedTouches.Count - 1; i >= 0; i--)
        {
            if (IndexOf(_touches, _liftedTouches[i]) < 0)
                continue;

            _reportedTouches.RemoveAt(IndexOf(_reportedTouches, _liftedTouches[i]));
            _liftedTouches.RemoveAt(i);
        }
        _touches.Clear();
        _touches.AddRange(_reportedTouches);
    }

    private static Vector2 WithoutDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        return length <= DeadZone ? Vector2.Zero : stick / length * MathF.Min(1, (length - DeadZone) / (1 - DeadZone));
    }
}
