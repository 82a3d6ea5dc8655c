/*
 * Shows the balance at the start and again when the save reports a change in the same currency.
 * Assigning another _currency is not noticed, so call UpdateView afterwards.
 */
namespace Quillmarch.Game.UI;

/// <summary>The player's balance of one currency.</summary>
public sealed class SavedCurrencyAmountUI : Component
{
    public Picture _icon = null!;
    public Label _text = null!;
    public Currency? _currency;

    public void UpdateView()
    {
        // Without a currency, the authored icon and text stay as they are.
        if (_currency is null)
            return;

        _icon.Sprite = _currency.icon;
        _text.SetNumber(SaveUtility.GetCurrencyAmount(_currency));
    }

    protected override void OnWake() => WhileAlive(SaveUtility.OnCurrencyAmountChanged, OnBalanceChanged);

    protected override void OnStart() => UpdateView();

    private void OnBalanceChanged(Currency currency, int amount)
    {
        if (currency == _currency)
            UpdateView();
    }
}
