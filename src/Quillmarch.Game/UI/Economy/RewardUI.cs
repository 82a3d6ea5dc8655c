/*
 * Lists the standard amounts, then the premium ones, as copies of one hidden template.
 */
namespace Quillmarch.Game.UI;

/// <summary>All the amounts of a reward.</summary>
public sealed class RewardUI : Component
{
    public CurrencyAmountUI _currencyAmountUI = null!;
    public Transform _rewardsLayout = null!;
    public Price reward = new();

    public void UpdateView()
    {
        _currencyAmountUI.Object.SetActive(false);
        // Removes the copies of an earlier call but spares the template, which the loop still
        // needs.
        _rewardsLayout.DestroyChildrenWhere(child => child != _currencyAmountUI.Transform);
        foreach (var summ in reward.requirements.Concat(reward.premiumRequirements))
        {
            var amount = Engine.Instantiate(_currencyAmountUI, _rewardsLayout);
            // Set while the copy is still inactive, since its start draws the amount.
            amount.summ = summ;
            amount.Object.SetActive(true);
        }
    }

    protected override void OnStart() => UpdateView();
}
