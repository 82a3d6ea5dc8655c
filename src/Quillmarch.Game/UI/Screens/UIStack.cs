/*
 * Remembers the shown screens in a stack. ShowChildScreen hides the current screen and pushes the
 * new one, unless that screen opts out or is already on top. HideChildScreen pops the top and
 * activates the one beneath. OnWake connects the screens below to this stack and shows the
 * default, or else the first found.
 */
namespace Quillmarch.Game.UI;

/// <summary>Shows one of the screens below it at a time, and goes back to the one before when that is hidden.</summary>
public sealed class UIStack : Component
{
    public StackableUIScreen? defaultScreen;

    private readonly Stack<StackableUIScreen> _stack = [];

    public StackableUIScreen? currentActiveScreen { get; private set; }

    private StackableUIScreen? Top => _stack.TryPeek(out var top) ? top : null;

    public void ShowChildScreen(StackableUIScreen? screen)
    {
        if (!screen.Exists())
            return;

        currentActiveScreen.OrNull()?.Object.SetActive(false);
        if (!screen.dontPutInStack && Top != screen)
            _stack.Push(screen);
        Activate(screen);
    }

    public void HideChildScreen(StackableUIScreen? screen)
    {
        if (!screen.Exists())
            return;

        screen.Object.SetActive(false);
        // A screen that was never pushed, or lies deeper, is only hidden, and nothing is activated
        // in its place.
        if (Top != screen)
            return;

        _stack.Pop();
        // After the last pop Top is null, which leaves no current screen.
        Activate(Top);
    }

    /// <summary>Goes all the way back to the first screen.</summary>
    public void Unwind()
    {
        // A, B, C becomes A, which is then shown without a second push.
        while (_stack.Count > 1)
            _stack.Pop();
        if (currentActiveScreen != Top)
            ShowChildScreen(Top);
    }

    protected override void OnWake()
    {
        var screens = Object.GetAllInChildren<StackableUIScreen>(includeInactive: true);
        foreach (var screen in screens)
            screen.Initialize(this);
        ShowChildScreen(defaultScreen ?? screens.FirstOrDefault());
    }

    private void Activate(StackableUIScreen? screen)
    {
        currentActiveScreen = screen;
        if (!screen.Exists())
            return;

        screen.Object.SetActive(true);
        Log.Info($"Current screen: {screen.Name}");
    }
}
