namespace Quillmarch.Engine.UI;

/// <summary>Runs its calls when it is clicked or confirmed.</summary>
public sealed class Button : Control
{
    [Authored, Shorthand]
    public BoundCalls OnClick { get; set; } = new();

    /// <summary>A named input button that also clicks it, while nothing covers it.</summary>
    [Authored]
    public string Shortcut
    {
        get;
        set
        {
            field = value;
            if (IsActiveAndEnabled)
                RegisterShortcut();
        }
    } = "";

    /// <summary>Shows it in its on colours, as the current tab or entry of a list.</summary>
    [Authored]
    public bool IsSelected { get; set; }

    private protected override bool LooksOn => IsSelected;

    internal override void Submit()
    {
        Play(ClickSound);
        OnClick.Invoke();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RegisterShortcut();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UI.RemoveShortcut(this);
    }

    private void RegisterShortcut()
    {
        UI.RemoveShortcut(this);
        if (Shortcut.Length > 0)
            UI.AddShortcut(this);
    }
}
