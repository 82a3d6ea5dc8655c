namespace Quillmarch.Game.Core;

/// <summary>Finds a character's item slots, and what is in them.</summary>
public static class ItemSlots
{
    /// <summary>The slots of a character's model, in the order of its tree; none without a model.</summary>
    public static List<Transform> In(Transform? model) => model?.FindChildrenWithName("ItemSlot", equal: false) ?? [];

    public static ItemSlotPreset? PresetOf(Transform slot) => PresetsManager.ItemSlots.GetByID(slot.Name);

    /// <summary>The item that a saved ID stands for: an empty one means the slot's default.</summary>
    public static CustomizationItemPreset? Resolve(Transform slot, string? itemID) =>
        string.IsNullOrEmpty(itemID) ? PresetOf(slot)?.defaultItem : PresetsManager.Items.GetByID(itemID);

    public static CustomizationItemPreset? InstalledIn(Transform slot, string characterID) =>
        Resolve(slot, SaveUtility.GetItemInSlot(characterID, slot.Name));
}
