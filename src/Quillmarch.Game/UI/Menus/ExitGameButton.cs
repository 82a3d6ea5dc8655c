/*
 * Passes Engine.Quit to the dialog as an action, so the click alone does not quit, and without a
 * ModalDialog it does nothing at all.
 */
namespace Quillmarch.Game.UI;

/// <summary>Asks whether to quit, and quits.</summary>
public sealed class ExitGameButton : Component
{
    public void OnButtonClick() =>
        ModalDialog.Instance?.Show(
            "ExitGameDialog_Header".Localize(),
            "ExitGameDialog_Description".Localize(),
            "ExitGameDialog_BtnYes".Localize(),
            "ExitGameDialog_BtnNo".Localize(),
            ModalDialog.Instance.iconLeaveGame,
            Engine.Quit,
            btn2Pressed: null
        );
}
