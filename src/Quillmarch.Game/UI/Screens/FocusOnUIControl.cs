namespace Quillmarch.Game.UI;

/// <summary>Holds the top of the focus stack while it is enabled.</summary>
public sealed class FocusOnUIControl : Component
{
    [Shorthand]
    public SceneObject UIControl = null!;

    protected override void OnEnable() => GUIFocusManager.GainFocus(UIControl);

    protected override void OnDisable() => GUIFocusManager.LoseFocus(UIControl);
}
