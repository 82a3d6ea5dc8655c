namespace Quillmarch.Game.UI;

/// <summary>A screen that takes the place of its siblings, and gives it back when it is hidden.</summary>
public sealed class SingleActiveScreen : Component
{
    private SingleActiveScreen? previouslyEnabledScreen;

    public void Show()
    {
        foreach (var sibling in Transform.Parent?.Children ?? [])
        {
            if (
                sibling == Transform
                || !sibling.Object.ActiveSelf
                || sibling.Object.Get<SingleActiveScreen>() is not { } screen
            )
                continue;

            sibling.Object.SetActive(false);
            previouslyEnabledScreen = screen;
        }
        Object.SetActive(true);
    }

    public void Hide()
    {
        Object.SetActive(false);
        previouslyEnabledScreen.OrNull()?.Show();
    }
}
