/*
 * Fills two lists by the same steps: clear the old copies, show the layout only if there are
 * amounts, then add one copy of the pattern for each. Nothing here watches the price, so call
 * UpdateView after changing it.
 */
namespace Quillmarch.Game.UI;

/// <summary>A whole price: its in-game amounts, then its premium ones.</summary>
public sealed class PriceRequirementsUI : Component
{
    public Price price = new();
    public PriceUI? _standardPriceUI;
    public PriceUI? _premiumPriceUI;

    /// <summary>The parents of the two patterns.</summary>
    public Transform? _standardPriceLayout;
    public Transform? _premiumPriceLayout;
    public SceneObject? _divider;

    public void UpdateView()
    {
        Draw(_standardPriceUI, _standardPriceLayout, price.requirements);
        Draw(_premiumPriceUI, _premiumPriceLayout, price.premiumRequirements);
        // The divider stands between the lists, so it needs both to be non-empty.
        _divider?.SetActive(price.requirements.Count > 0 && price.premiumRequirements.Count > 0);
    }

    protected override void OnStart() => UpdateView();

    private static void Draw(PriceUI? pattern, Transform? layout, List<Price.Summ> amounts)
    {
        if (pattern is null)
            return;

        pattern.ClearCopies();
        layout?.Object.SetActive(amounts.Count > 0);
        foreach (var amount in amounts)
            pattern.AddCopy().Summ = amount;
    }
}
