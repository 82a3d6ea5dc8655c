namespace Quillmarch.Engine.UI;

/// <summary>A widget that the player works. The graphics under it follow its state.</summary>
public abstract class Control : WidgetPart, IPointerHandler
{
    private const float DisabledAlpha = 0.4f;

    private Transition _hover;
    private Transition _on;
    private bool _isHovered;

    /// <summary>When false the control is dimmed and ignores the player.</summary>
    [Authored]
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard and gamepad can move to it.</summary>
    [Authored]
    public bool Focusable { get; set; } = true;

    [Authored]
    public SoundClip? ClickSound { get; set; }

    [Authored]
    public SoundClip? HoverSound { get; set; }

    public bool IsPressed { get; private set; }

    /// <summary>Whether it is marked as the one that the keyboard and gamepad work.</summary>
    public bool ShowsFocus => UI.ShowsFocus && UI.Focused == this && Input.CursorVisible && IsUsable;

    /// <summary>Eases between 0 and 1 as the pointer or the focus comes and goes.</summary>
    public float HoverAmount => _hover.Follow((_isHovered && IsUsable) || ShowsFocus, Time);

    /// <summary>Eases between 0 and 1 as the control turns on and off.</summary>
    public float OnAmount => _on.Follow(LooksOn, Time);

    internal bool IsUsable => Interactable && Enabled && Object.ActiveInHierarchy && Widget.Placement.Interactable;

    /// <summary>Whether the game's keys must stay silent while it has the focus.</summary>
    internal virtual bool TakesKeyboard => false;

    private protected virtual bool LooksOn => false;

    void IPointerHandler.OnPointerDown(Pointer pointer)
    {
        IsPressed = IsUsable;
        if (IsPressed)
            PointerDown(pointer);
    }

    void IPointerHandler.OnPointerUp(Pointer pointer) => IsPressed = false;

    void IPointerHandler.OnPointerClick(Pointer pointer)
    {
        if (IsUsable)
            Submit();
    }

    /// <summary>Does what a click or the confirm key does.</summary>
    internal virtual void Submit() { }

    /// <summary>Offers a direction key; true keeps the focus from moving.</summary>
    internal virtual bool Move(Vector2 direction) => false;

    /// <summary>Offers a keystroke; true uses it up.</summary>
    internal virtual bool Type(Keystroke keystroke) => false;

    /// <summary>Offers the back key; true uses it up.</summary>
    internal virtual bool Cancel() => false;

    internal virtual void OnFocusLost() { }

    /// <summary>Called as the canvas is placed, before the control's children are.</summary>
    internal virtual Placement Apply(in Placement placement) =>
        Interactable ? placement : placement with { Alpha = placement.Alpha * DisabledAlpha, Interactable = false };

    internal void SetHovered(bool isHovered, bool quietly)
    {
        _isHovered = isHovered;
        if (isHovered && !quietly && IsUsable)
            PlayHoverSound();
    }

    internal void PlayHoverSound() => Play(HoverSound);

    protected override void OnDisable()
    {
        base.OnDisable();
        IsPressed = false;
        if (UI.Focused == this)
            UI.Focused = null;
    }

    private protected virtual void PointerDown(Pointer pointer) { }

    private protected void Play(SoundClip? sound)
    {
        if (sound is not null)
            UI.Play(sound);
    }

    /// <summary>Moves only while it is being read, and jumps when it has been out of sight.</summary>
    private struct Transition
    {
        private const float Seconds = 0.1f;

        private float _value;
        private double? _lastRead;

        public float Follow(bool target, Clock time)
        {
            var elapsed = (float)(time.Real - _lastRead ?? Seconds);
            _lastRead = time.Real;
            return _value = Mix.MoveTowards(_value, target ? 1 : 0, elapsed / Seconds);
        }
    }
}
