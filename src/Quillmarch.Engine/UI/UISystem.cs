using System.Globalization;

namespace Quillmarch.Engine.UI;

/// <summary>Keeps the canvases in order, sends the player's input to their widgets and holds the focus.</summary>
public sealed class UISystem : EngineSystem
{
    private readonly PointerRouter _pointers;
    private readonly FocusNavigator _navigator;
    private readonly List<Canvas> _screens = [];
    private readonly List<WorldCanvas> _inWorld = [];
    private readonly List<Button> _shortcuts = [];
    private Button? _shortcutToClick;
    private Control? _focused;
    private SceneObject? _speaker;

    // The texts of the small numbers that counters and health bars show, made once each.
    private readonly string?[] _numbers = new string?[4096];

    /// <summary>The text of a number, without making it again each time that a counter comes back to it.</summary>
    public string TextOf(int number) =>
        (uint)number < _numbers.Length
            ? _numbers[number] ??= number.ToString(CultureInfo.InvariantCulture)
            : number.ToString(CultureInfo.InvariantCulture);

    public UISystem(GameEngine engine)
        : base(engine)
    {
        _pointers = new PointerRouter(this, engine.Input);
        _navigator = new FocusNavigator(this, engine.Input);
        foreach (var weight in Enum.GetValues<FontWeight>())
            engine.Preloader.Add(() => Typeface.Of(weight));
    }

    /// <summary>The screen canvases that are shown, from the lowest up as of the last <see cref="PlaceScreens"/>.</summary>
    public IReadOnlyList<Canvas> Screens => _screens;

    public IReadOnlyList<WorldCanvas> WorldCanvases => _inWorld;

    /// <summary>Whether the focus is marked, as it is from a move by key or gamepad until the next click.</summary>
    public bool ShowsFocus { get; internal set; }

    /// <summary>The control that the keyboard and gamepad work.</summary>
    public Control? Focused
    {
        get => _focused.Exists() ? _focused : null;
        set
        {
            var previous = Focused;
            _focused = value;
            if (previous != value)
                previous?.OnFocusLost();
        }
    }

    /// <summary>Focuses the control on an object, or the first one under it; null clears the focus.</summary>
    public void Focus(SceneObject? target) => Focused = target.Exists() ? target.GetInChildren<Control>() : null;

    /// <summary>Brings every screen canvas up to date and into drawing order.</summary>
    public void PlaceScreens()
    {
        // An insertion sort, so that canvases of one order stay in the order they were shown.
        for (var i = 1; i < _screens.Count; i++)
        {
            for (var j = i; j > 0 && _screens[j].Order < _screens[j - 1].Order; j--)
                (_screens[j], _screens[j - 1]) = (_screens[j - 1], _screens[j]);
        }
        foreach (var screen in _screens)
            screen.Place();
    }

    /// <summary>The topmost widget that takes the pointer at a screen point, as of the last placement.</summary>
    public Widget? WidgetAt(Vector2 point)
    {
        for (var i = _screens.Count - 1; i >= 0; i--)
        {
            if (_screens[i].WidgetAt(point) is { } widget)
                return widget;
        }
        return null;
    }

    protected internal override void BeginFrame()
    {
        _pointers.Update(Engine.Graphics.IsDrawn);
        if (!_navigator.Update(Engine.Time.UnscaledDelta))
            ChooseShortcut();
    }

    protected internal override void AfterUpdates()
    {
        // Chosen before the updates and clicked after them, so one key never both opens a window and closes it.
        var button = _shortcutToClick;
        _shortcutToClick = null;
        if (button.Exists() && button.Object.ActiveInHierarchy)
            button.Submit();
    }

    protected internal override void EndFrame() => Engine.Input.KeyboardTaken = Focused is { TakesKeyboard: true };

    internal void Add(Canvas canvas)
    {
        if (canvas is WorldCanvas inWorld)
            _inWorld.Add(inWorld);
        else
            _screens.Add(canvas);
    }

    internal void Remove(Canvas canvas) =>
        _ = canvas is WorldCanvas inWorld ? _inWorld.Remove(inWorld) : _screens.Remove(canvas);

    internal void AddShortcut(Button button) => _shortcuts.Add(button);

    internal void RemoveShortcut(Button button) => _shortcuts.Remove(button);

    /// <summary>Plays a control's sound on an object of its own, since a click often closes the window or the scene.</summary>
    internal void Play(SoundClip sound)
    {
        if (!_speaker.Exists())
        {
            _speaker = Engine.Create("InterfaceSounds");
            _speaker.KeepAcrossScenes();
        }
        var source =
            _speaker.GetAll<SoundSource>().Find(candidate => candidate.Clip == sound) ?? _speaker.Add<SoundSource>();
        (source.Clip, source.Spatial, source.Group) = (sound, false, MixerGroup.Interface);
        source.Play();
    }

    internal void FocusFromPointer(Control? control)
    {
        ShowsFocus = false;
        Focused = control;
    }

    internal void ListReachable(List<Control> controls)
    {
        PlaceScreens();
        controls.Clear();
        for (var i = 0; i < _screens.Count; i++)
        {
            foreach (var widget in _screens[i].Widgets)
            {
                if (widget.Control is { Focusable: true } control && control.Widget == widget && CanReach(control))
                    controls.Add(control);
            }
        }
    }

    /// <summary>Whether a control is usable and not covered, as it is by a dialog. Being scrolled away does not count.</summary>
    internal bool CanReach(Control control)
    {
        if (!control.IsUsable)
            return false;

        var visible = control.Widget;
        for (var parent = visible.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.ScrollList is not null)
                visible = parent;
        }
        for (var hit = WidgetAt(visible.Placement.Center); hit is not null; hit = hit.Parent)
        {
            if (hit == visible)
                return true;
        }
        return false;
    }

    private void ChooseShortcut()
    {
        for (var i = _shortcuts.Count - 1; i >= 0 && _shortcutToClick is null; i--)
        {
            if (!Engine.Input.Pressed(_shortcuts[i].Shortcut))
                continue;

            PlaceScreens();
            if (CanReach(_shortcuts[i]))
                _shortcutToClick = _shortcuts[i];
        }
    }
}
