/*
 * Collects the items installed in the viewed character's slots from the save, not from the podium,
 * so an item that is only being tried on does not count. It then rebuilds the ability buttons and
 * one button per changed statistic.
 */
namespace Quillmarch.Game.UI;

/// <summary>What the viewed character's installed items add up to: their abilities, and their changes by statistic.</summary>
public sealed class GarageLoadoutSummary : Component
{
    public GarageManager garage = null!;
    public SceneObject carAbilitiesUI = null!;
    public GarageAbilityButton defaultStatAbilityBtnUI = null!;
    public GarageModifierBtnUI defaultCarModifierBtnUI = null!;

    public void UpdateInstalledModifiersUI()
    {
        var items = garage
            .stand.itemSlots.Select(slot => ItemSlots.InstalledIn(slot, garage.CurrentViewedCharacterID))
            .OfType<CustomizationItemPreset>()
            .ToList();

        var abilities = items.Select(GarageAbilityButton.AbilityOf).OfType<NetPlayerAbility>().ToList();
        carAbilitiesUI.SetActive(abilities.Count > 0);
        defaultStatAbilityBtnUI.ClearCopies();
        foreach (var ability in abilities.Where(ability => ability.showAbilityButton))
            defaultStatAbilityBtnUI.AddCopy().Draw(ability);

        defaultCarModifierBtnUI.ClearCopies();
        var changes = items.SelectMany(item => item.statIncrementors).Where(change => change.statType is not null);
        // Changes to the same statistic are added up: +2 from one item and -0.5 from another give
        // a single button with 1.5.
        foreach (var stat in changes.GroupBy(change => change.statType))
            defaultCarModifierBtnUI.AddCopy().Initialize(stat.Key, stat.Sum(change => change.Value));
    }
}
