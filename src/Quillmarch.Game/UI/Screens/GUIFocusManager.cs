/*
 * Keeps the open controls in a list used as a stack, newest last. Gaining focus disables the
 * canvas group of the old top and enables that of the new one; losing it hands the focus to
 * whatever is then last. KeepOnTop moves a control already in the list to its end.
 */
namespace Quillmarch.Game.UI;

/// <summary>Keeps only the newest of several open panels interactive, with the focus on its control.</summary>
public static class GUIFocusManager
{
    private static readonly List<SceneObject> focusedControlsStack = [];

    public static void GainFocus(SceneObject? control)
    {
        if (!control.Exists() || focusedControlsStack.Contains(control))
            return;

        SetInteractable(focusedControlsStack.LastOrDefault(), false);
        focusedControlsStack.Add(control);
        FocusTop();
    }

    public static void LoseFocus(SceneObject? control)
    {
        if (control is not null && focusedControlsStack.Remove(control))
            SetInteractable(control, false);

        // Also drops entries destroyed without losing the focus first, so that FocusTop gets a
        // living one.
        focusedControlsStack.RemoveAll(entry => !entry.Exists());
        if (focusedControlsStack.Count > 0)
            FocusTop();
    }

    /// <summary>Takes the focus back from any panel that has gained it since.</summary>
    public static void KeepOnTop(SceneObject? control)
    {
        // Removed first, because GainFocus ignores a control still in the list: keeping A on top
        // turns [A, B] into [B, A].
        if (
            control is not null
            && focusedControlsStack is [.., var top]
            && top != control
            && focusedControlsStack.Remove(control)
        )
            GainFocus(control);
    }

    private static void FocusTop()
    {
        GameManager.FocusUIControl(focusedControlsStack[^1]);
        SetInteractable(focusedControlsStack[^1], true);
    }

    private static void SetInteractable(SceneObject? control, bool interactable) =>
        control.OrNull()?.GetInParent<CanvasGroup>()?.Interactable = interactable;
}
