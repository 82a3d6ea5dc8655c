/*
 * Shows a signed change next to the statistic's icon and keeps the statistic for the dialog that a
 * click opens.
 */
namespace Quillmarch.Game.UI;

/// <summary>A change to one statistic, which explains the statistic when clicked.</summary>
public sealed class GarageModifierBtnUI : Component
{
    public Picture image = null!;
    public Label valueText = null!;

    public PlayerStatType? PlayerStatType { get; private set; }
    public float ModifierValue { get; private set; }

    public void Initialize(PlayerStatType? statType, float value)
    {
        (PlayerStatType, ModifierValue) = (statType, value);
        // Without a statistic or an icon, the template's picture stays.
        image.Sprite = statType?.icon ?? image.Sprite;
        // Only the plus has to be added, as a negative number brings its own sign: 5 gives "+5"
        // and -2.5 gives "-2.5".
        valueText.Text = FormattableString.Invariant($"{(value > 0 ? "+" : "")}{value}");
        valueText.Color = value > 0 ? SignalColors.Good : SignalColors.Bad;
    }

    public void OnClick()
    {
        if (PlayerStatType is { } stat)
            ModalDialog.Instance?.Show(
                stat.nameKey.Localize(),
                stat.descriptionKey.Localize(),
                "OK",
                btn1Pressed: null,
                image.Sprite
            );
    }
}
