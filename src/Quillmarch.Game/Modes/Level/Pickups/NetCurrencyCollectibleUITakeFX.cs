namespace Quillmarch.Game.Modes;

/// <summary>Shows the icon of a currency where the local player has just picked it up.</summary>
public sealed class NetCurrencyCollectibleUITakeFX : Component
{
    public Picture icon = null!;
    public Transform fxPosition = null!;

    public void Show(Currency currency, Vector3 position)
    {
        icon.Sprite = currency.icon;
        fxPosition.Position = position;
    }
}
