namespace Quillmarch.Game.UI;

/// <summary>One screen of the <see cref="UIStack"/> above it.</summary>
public sealed class StackableUIScreen : Component
{
    /// <summary>Shown without being remembered, so that hiding a later screen never brings it back.</summary>
    public bool dontPutInStack;

    private UIStack? _uiStack;

    public void Initialize(UIStack uiStack) => _uiStack = uiStack;

    public void Show() => _uiStack?.ShowChildScreen(this);

    public void Hide() => _uiStack?.HideChildScreen(this);
}
