namespace Quillmarch.Engine.Input;

/// <summary>
/// The state of one button, changed at most once a frame. A press and its release that arrive between two frames are
/// played out over the next two, so neither is lost.
/// </summary>
internal struct ButtonLatch
{
    private const int MaxPendingFlips = 4;

    private bool _reported;
    private int _pendingFlips;
    private bool _changed;

    public bool Held { get; private set; }
    public readonly bool Pressed => _changed && Held;
    public readonly bool Released => _changed && !Held;

    public void Report(bool down)
    {
        if (down == _reported)
            return;

        _reported = down;
        // Dropping a whole press keeps the backlog short and its parity right.
        _pendingFlips += _pendingFlips < MaxPendingFlips ? 1 : -1;
    }

    public void NextFrame()
    {
        _changed = _pendingFlips > 0;
        if (!_changed)
            return;

        _pendingFlips--;
        Held = !Held;
    }
}
