namespace Quillmarch.Game.Vehicle;

/// <summary>Equips a player with the loadout saved for the character.</summary>
public sealed class NetPlayerItemsLoader : NetItemsLoader
{
    /// <summary>The saved entry of a slot that holds its default item.</summary>
    public const string DefaultItem = "defaultItem";

    /// <summary>The saved entry of a slot that the player has emptied.</summary>
    public const string EmptyItem = "emptyItem";

    /// <summary>The ID of the item that the profile puts in a slot, or null when the slot stays empty.</summary>
    public static string? SavedItemID(string characterID, string slotName)
    {
        string itemID = SaveUtility.GetItemInSlot(characterID, slotName);
        return itemID switch
        {
            "" or DefaultItem => PresetsManager.ItemSlots.GetByName(slotName)?.defaultItem?.ID,
            EmptyItem => null,
            _ => itemID,
        };
    }

    protected override void CreateItems(PlayerCharacterPreset character, IReadOnlyList<string> slotNames)
    {
        foreach (string slotName in slotNames)
        {
            if (SavedItemID(character.ID, slotName) is { } itemID)
                CreateItem(slotName, itemID);
        }
    }
}
