/*
 * Draws once on enable to catch a character that is already chosen, then again on each change
 * event whose changer belongs to the local player.
 */
namespace Quillmarch.Game.UI;

/// <summary>The picture of the local player's character.</summary>
public sealed class PlayerCharacterPortraitUI : Component
{
    [Authored]
    private Picture _portrait = null!;

    protected override void OnEnable()
    {
        WhileEnabled(NetCharacterChanger.OnCharacterChangedEvent, Draw);
        Draw(NetPlayer.LocalPlayer?.Get<NetCharacterChanger>());
    }

    private void Draw(NetCharacterChanger? changer)
    {
        if (changer.IsLocalPlayerGameObject())
            _portrait.Sprite = changer.CurrentCharacterPreset?.icon;
    }
}
