/*
 * Brings an older profile up to date when the component starts. For each character it first turns
 * the old per-item flags into counts of 1, then gives a count of 1 to any item that sits in a slot
 * without being owned. Counts above zero are left alone, so a later run does no harm to them.
 */
namespace Quillmarch.Game.Core;

/// <summary>Turns the ownership flags of older profiles into counts, and makes every installed item an owned one.</summary>
public sealed class OldSaveFixer : Component
{
    public void FixOldSave()
    {
        foreach (var character in PresetsManager.Characters.List)
        {
            foreach (var item in PresetsManager.Items.List)
            {
                // An item that already has a count is skipped, so a count of 3 is not cut back to
                // 1.
                if (SaveUtility.GetItemIsBought(character.ID, item.ID) || !IsItemBought_OLD(character.ID, item.ID))
                    continue;

                SaveUtility.SetItemsCount(character.ID, item.ID, 1);
                Remove_IsItemBought_OLD(character.ID, item.ID);
            }

            foreach (var slot in ItemSlots.In(character.meshPrefab?.Root.Transform))
            {
                string itemID = SaveUtility.GetItemInSlot(character.ID, slot.Name);
                if (itemID != "" && !SaveUtility.GetItemIsBought(character.ID, itemID))
                    SaveUtility.SetItemsCount(character.ID, itemID, 1);
            }
        }
    }

    protected override void OnStart() => FixOldSave();

    private static string OldKey(string characterID, string itemID) => $"Character{characterID}_{itemID}_IsBought";

    private bool IsItemBought_OLD(string characterID, string itemID) =>
        Preferences.GetInt(OldKey(characterID, itemID)) == 1;

    private void Remove_IsItemBought_OLD(string characterID, string itemID) =>
        Preferences.Delete(OldKey(characterID, itemID));
}
