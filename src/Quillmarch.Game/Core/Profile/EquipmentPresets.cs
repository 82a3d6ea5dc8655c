/*
 * Keeps numbered sets of a character's slot and item pairs in the preference store, each with a
 * name and a pair count, beside one count of sets per character. That count decides which sets
 * exist: valid numbers run from 0 to one below it. Adding takes the next number and records what
 * the slots hold now, replacing records over an existing number, and removing copies the later
 * sets down before it lowers the count. Current items are read through SaveUtility, and the pairs
 * are stored by Write.
 */
namespace Quillmarch.Game.Core;

/// <summary>The part of the profile that keeps named sets of a character's items, numbered from 0.</summary>
public static class EquipmentPresets
{
    private static PreferenceStore Store => App.Engine.Preferences;

    extension(SaveUtility)
    {
        public static int GetItemsLoaderPresetsCount(string characterID) => Store.GetInt(CountKey(characterID));

        public static void SetItemsLoaderPresetsCount(string characterID, int newCount) =>
            Store.SetInt(CountKey(characterID), newCount);

        public static string GetItemsLoaderPresetName(string characterID, int presetID) =>
            Store.GetString($"{Prefix(characterID, presetID)}_name", "defaultPresetName");

        public static void SetItemsLoaderPresetName(string characterID, int presetID, string name) =>
            Store.SetString($"{Prefix(characterID, presetID)}_name", name);

        /// <summary>The stored pairs, in which an empty item means the slot's default; none for a preset that is not there.</summary>
        public static List<(string Slot, string Item)> GetItemsLoaderPresetItems(string characterID, int presetID)
        {
            string prefix = Prefix(characterID, presetID);
            // A negative stored count is read as zero, because Enumerable.Range throws on a
            // negative count.
            int count = Has(characterID, presetID) ? Math.Max(Store.GetInt($"{prefix}_itemsCount"), 0) : 0;
            return
            [
                .. Enumerable
                    .Range(0, count)
                    .Select(i => (Store.GetString($"{prefix}_slot{i}"), Store.GetString($"{prefix}_item{i}"))),
            ];
        }

        public static void SaveCurrentItemsLoaderAsPreset(string characterID, int presetID)
        {
            // With an unknown character or no game manager, nothing is written.
            if (!IsPlayable(characterID))
                return;

            var slots = ItemSlots.In(PresetsManager.Characters.GetByID(characterID)!.meshPrefab?.Root.Transform);
            Write(
                characterID,
                presetID,
                slots.ConvertAll(slot => (slot.Name, SaveUtility.GetItemInSlot(characterID, slot.Name)))
            );
        }

        public static void AddItemsLoaderPreset(string characterID, string presetName)
        {
            if (!IsPlayable(characterID))
                return;

            // The old count is the new preset's number: with presets 0 and 1 stored, the new one
            // becomes 2 and the count 3.
            int presetID = SaveUtility.GetItemsLoaderPresetsCount(characterID);
            SaveUtility.SetItemsLoaderPresetsCount(characterID, presetID + 1);
            SaveUtility.SetItemsLoaderPresetName(characterID, presetID, presetName);
            SaveUtility.SaveCurrentItemsLoaderAsPreset(characterID, presetID);
        }

        public static void ReplaceItemsLoaderPreset(string characterID, int presetID)
        {
            if (Has(characterID, presetID))
                SaveUtility.SaveCurrentItemsLoaderAsPreset(characterID, presetID);
        }

        /// <summary>The later presets move down by one.</summary>
        public static void RemoveItemsLoaderPreset(string characterID, int presetID)
        {
            if (!Has(characterID, presetID))
                return;

            int last = SaveUtility.GetItemsLoaderPresetsCount(characterID) - 1;
            // Removing preset 1 of four gives a last of 3, so 2 is copied to 1 and 3 to 2. The
            // loop must go upwards, so that each preset is read before it is overwritten.
            for (int i = presetID; i < last; i++)
            {
                Write(characterID, i, SaveUtility.GetItemsLoaderPresetItems(characterID, i + 1));
                SaveUtility.SetItemsLoaderPresetName(
                    characterID,
                    i,
                    SaveUtility.GetItemsLoaderPresetName(characterID, i + 1)
                );
            }
            // The count drops only after the copying, since a preset beyond the count reads as
            // having no items and the last copy would come out empty.
            SaveUtility.SetItemsLoaderPresetsCount(characterID, last);
        }
    }

    private static string CountKey(string characterID) => $"Character{characterID}_EquipPresetsCount";

    private static string Prefix(string characterID, int presetID) => $"Character{characterID}_preset{presetID}";

    private static bool Has(string characterID, int presetID) =>
        presetID >= 0 && presetID < SaveUtility.GetItemsLoaderPresetsCount(characterID);

    private static bool IsPlayable(string characterID) =>
        GameManager.Instance?.playerCharactersCollection.PlayableCharacterWithIDExists(characterID) == true;

    private static void Write(string characterID, int presetID, List<(string Slot, string Item)> entries)
    {
        string prefix = Prefix(characterID, presetID);
        for (int i = 0; i < entries.Count; i++)
        {
            Store.SetString($"{prefix}_slot{i}", entries[i].Slot);
            Store.SetString($"{prefix}_item{i}", entries[i].Item);
        }
        // A shorter list leaves older pairs in the store behind it, and this count keeps them from
        // being read.
        Store.SetInt($"{prefix}_itemsCount", entries.Count);
    }
}
