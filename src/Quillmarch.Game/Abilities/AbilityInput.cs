/*
 * Turns an ability's button into calls to its Use. UpdateInput first drops bots, abilities with no
 * button and presses that belong to a menu, then reads the button in one of two ways: press or
 * hold, or short against long press when there is a long-press action.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Reads an ability's button.</summary>
internal sealed class AbilityInput
{
    private bool wasPressedInMenu;

    public void UpdateInput(NetPlayerAbility ability)
    {
        if (ability.IsControlledByBot || ability.parameters.inputButton is not { } button)
            return;

        // A gamepad's buttons also work the menus, and the press that closes one is let go in the match.
        var input = ability.Engine.Input;
        string binding = button.GetCurrentBinding();
        bool isInMenu = NetInGameUI.Instance is { IsTakingInput: true };
        // Written only on a new press, so a press begun in a menu stays ignored until the button
        // is pressed again.
        if (input.Pressed(binding))
            wasPressedInMenu = isInMenu;
        if (isInMenu || wasPressedInMenu)
            return;

        if (!ability.hasLongPressAction)
        {
            bool repeats = ability.inputCheckType == NetPlayerAbility.InputCheckType.GetButton;
            if (repeats ? input.Held(binding) : input.Pressed(binding))
                ability.Use();
        }
        else if (InputUtility.instance?.GetButtonShortPress(button) == true)
        {
            ability.Use();
        }
        else if (InputUtility.instance?.GetButtonLongPress(button) == true)
        {
            ability.Use(setAlternativeActionMode: true);
        }
    }
}
