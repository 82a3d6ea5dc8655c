namespace Quillmarch.Game.UI;

/// <summary>A fixed amount of a currency, with its icon.</summary>
public sealed class CurrencyAmountUI : Component
{
    public Price.Summ summ = new();
    public Label _text = null!;
    public Picture _icon = null!;

    public void UpdateView()
    {
        _text.SetNumber(summ.amount);
        if (summ.currency is { } currency)
            _icon.Sprite = currency.icon;
    }

    protected override void OnStart() => UpdateView();
}
