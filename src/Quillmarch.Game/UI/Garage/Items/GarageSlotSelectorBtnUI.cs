/*
 * Shows a slot's caption and item, and keeps the slot's name so that a click can open its items.
 */
namespace Quillmarch.Game.UI;

/// <summary>One slot in the garage's list, with the item that is in it.</summary>
public sealed class GarageSlotSelectorBtnUI : Component
{
    public Label labelText = null!;
    public Label itemNameText = null!;
    public Picture itemIcon = null!;
    public string slotName = "";

    public void Initialize(string slotName, string caption, ItemPreset? installed)
    {
        (this.slotName, labelText.Text) = (slotName, caption);
        // An empty slot gets a translated caption here, and no icon below.
        itemNameText.Text = installed?.GetLocalizedName() ?? "Garage.Customization.EmptySlot".Localize();
        itemIcon.Sprite = installed?.icon;
    }

    public void OnClick() => GarageManager.Instance?.customization.SelectItemsForCustomizationSlot(slotName);
}
