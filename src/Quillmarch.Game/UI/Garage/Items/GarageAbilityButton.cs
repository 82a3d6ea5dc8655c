/*
 * Opens a dialog about the one ability that it holds. Draw sets the ability and the icon together,
 * while a caller that wants to keep its own picture can set abilityReference alone.
 */
namespace Quillmarch.Game.UI;

/// <summary>An ability's icon, which explains the ability when clicked.</summary>
public sealed class GarageAbilityButton : Component
{
    public Picture image = null!;

    public NetPlayerAbility? abilityReference { get; set; }

    public static NetPlayerAbility? AbilityOf(CustomizationItemPreset item) =>
        item.itemBehaviour?.Get<NetPlayerAbility>();

    public void Draw(NetPlayerAbility ability)
    {
        abilityReference = ability;
        image.Sprite = ability.UISprite;
        // An ability without parameters leaves the colour that the picture already has.
        image.Color = ability.parameters?.iconColor.Value ?? image.Color;
    }

    public void OnClick()
    {
        // A click before an ability is set does nothing.
        if (abilityReference is { } ability)
            Explain(ability.localizedNameKey, ability.localizedDescriptionKey);
    }

    public void ShowLongPressDescription()
    {
        if (abilityReference is { } ability)
            Explain("SpecialAbilities.AlternativeActionHeader", ability.alternativeUseDescriptionLocalizedKey);
    }

    private void Explain(string headerKey, string descriptionKey) =>
        ModalDialog.Instance?.Show(
            headerKey.Localize(),
            descriptionKey.Localize(),
            "OK",
            btn1Pressed: null,
            image.Sprite
        );
}
