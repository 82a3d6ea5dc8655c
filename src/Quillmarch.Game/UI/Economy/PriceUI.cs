/*
 * Compares one amount with the saved balance and shows the result as text and colour. The icon is
 * set once, at the start, while the rest is drawn again when the balance of this currency changes.
 * Assigning Summ draws nothing by itself.
 */
namespace Quillmarch.Game.UI;

/// <summary>One amount of a price, coloured by whether the player has that much.</summary>
public sealed class PriceUI : Component
{
    public Picture? _icon;
    public Picture? _background;
    public Label? _text;
    public Color _nonAffordableColor;
    public Color _affordableColor;

    /// <summary>Whether an amount that the player lacks reads "balance / amount".</summary>
    public bool _drawExistingAmount = true;

    private bool _isRequirementAffordable;
    private int _currentAmountOfCurrency;
    private Color _desiredColor = Color.White;

    /// <summary>Set it before the widget starts.</summary>
    public Price.Summ? Summ { get; set; }

    /// <summary>
    /// Bound to the object's life, not to its being enabled, so that a hidden widget keeps up with
    /// the balance.
    /// </summary>
    protected override void OnWake() => WhileAlive(SaveUtility.OnCurrencyAmountChanged, OnBalanceChanged);

    protected override void OnStart()
    {
        _icon?.Sprite = Summ?.currency?.icon;
        Draw();
    }

    private void OnBalanceChanged(Currency currency, int amount)
    {
        if (currency == Summ?.currency)
            Draw();
    }

    private void Draw()
    {
        if (Summ is null)
            return;

        _currentAmountOfCurrency = SaveUtility.GetCurrencyAmount(Summ.currency);
        // An exact balance is enough: for a price of 100, a balance of 100 reads "100", while 40
        // reads "40 / 100" if _drawExistingAmount is set.
        _isRequirementAffordable = _currentAmountOfCurrency >= Summ.amount;
        _desiredColor = _isRequirementAffordable ? _affordableColor : _nonAffordableColor;
        _background?.Color = _desiredColor;
        _text?.Color = _desiredColor;
        _text?.Text =
            _isRequirementAffordable || !_drawExistingAmount
                ? $"{Summ.amount}"
                : $"{_currentAmountOfCurrency} / {Summ.amount}";
    }
}
