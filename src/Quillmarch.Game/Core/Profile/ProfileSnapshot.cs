/*
 * Gathers the whole profile into one SaveState for export, and writes such a record back through
 * the SaveUtility setters, so the usual change events fire on import. Parse turns text into a
 * record or null, and both directions do nothing useful until the game manager and the skills
 * manager exist. Import is lenient about content: null entries and unknown IDs of characters and
 * upgrade trees are passed over, and the rest is applied. Nested records have their own Export and
 * Import overloads.
 */
using System.Text.Json;

namespace Quillmarch.Game.Core;

/// <summary>Turns the profile into the text of a <see cref="SaveState"/>, and back.</summary>
public static class ProfileSnapshot
{
    extension(SaveUtility)
    {
        /// <summary>Plain ASCII, since other characters are escaped. Empty while the game's managers are missing.</summary>
        public static string GetJSonSaveState()
        {
            // Both managers are needed, one for the list of playable characters and the other for
            // the order of the skills.
            if (GameManager.Instance is not { } game || PassiveSkillsManager.instance is not { } skills)
                return "";

            return RecordJson.ToText(
                new SaveState
                {
                    currentCharacterID = SaveUtility.GetCurrentCharacterID(),
                    rank = SaveUtility.GetCurrentRankID(),
                    fameAmount = SaveUtility.GetFameAmount(),
                    playTime = SaveUtility.GetSavedPlayTime(),
                    offlineGame = new() { skillIsEnabled = [.. skills.Skills.Select(SaveUtility.GetSkillEnabled)] },
                    characters = [.. game.playerCharactersCollection.playableCharacters.Select(Export)],
                    upgradeTrees = [.. PresetsManager.UpgradeTrees.List.Select(Export)],
                    onlineGame = new()
                    {
                        netPlayerName = SaveUtility.GetNetPlayerName(),
                        totalDeathsCount = SaveUtility.GetTotalDeathsCount(),
                        totalKillsCount = SaveUtility.GetTotalKillsCount(),
                        friendsList = [.. SaveUtility.GetFriendsList()],
                    },
                    currencies = [.. PresetsManager.Currencies.List.Select(Export)],
                }
            );
        }

        /// <summary>A text that is not a snapshot changes nothing.</summary>
        public static void SetSaveStateFromJson(string? jsonString)
        {
            // All three conditions are checked before the first setter runs, so a refused text or
            // a missing manager leaves the profile untouched.
            if (
                Parse(jsonString) is not { } state
                || GameManager.Instance is not { playerCharactersCollection: var roster }
                || PassiveSkillsManager.instance is not { } skills
            )
                return;

            SaveUtility.SetCurrentRankID(Math.Max(state.rank, 0));
            SaveUtility.SetSavedPlayTime(state.playTime);
            // An unknown ID leaves the current character as it was.
            if (PresetsManager.Characters.Contains(state.currentCharacterID))
                SaveUtility.SetCurrentCharacterID(state.currentCharacterID);
            SaveUtility.SetFameAmount(state.fameAmount);

            // Flags are matched to skills by position alone, and Zip stops at the shorter list:
            // with five skills and three flags, the last two skills keep their state. Reordering
            // the skills would therefore shift the meaning of stored snapshots.
            foreach (var (skill, isEnabled) in skills.Skills.Zip(state.offlineGame?.skillIsEnabled ?? []))
                skill.SetEnabled(isEnabled);
            foreach (var character in Entries(state.characters).Where(c => roster.PlayableCharacterWithIDExists(c.ID)))
                Import(character);
            foreach (
                var tree in Entries(state.upgradeTrees)
                    .Where(t => PresetsManager.UpgradeTrees.GetByID(t.ID) is not null)
            )
                Import(tree);
            if (state.onlineGame is { } online)
                Import(online);
            // SetCurrencyAmount ignores a null currency and raises a negative amount to 0, so no
            // check is made here.
            foreach (var currency in Entries(state.currencies))
                SaveUtility.SetCurrencyAmount(PresetsManager.Currencies.GetByID(currency.ID), currency.amount);
        }
    }

    /// <summary>Null for an empty text, and, with a line in the log, for one that is not a snapshot.</summary>
    public static SaveState? Parse(string? json)
    {
        // Having no text is an ordinary case, so it is not logged.
        if (string.IsNullOrEmpty(json))
            return null;

        try
        {
            // The exception for a number that is not finite is thrown inside the try, so it ends
            // in the same log line and null result as malformed JSON.
            var state = RecordJson.FromText<SaveState>(json);
            return float.IsFinite(state.playTime) && float.IsFinite(state.fameAmount)
                ? state
                : throw new JsonException("A number is not finite.");
        }
        catch (JsonException e)
        {
            App.Engine.Log.Warning($"Refused a profile that cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// OfType drops null entries, and a missing list becomes an empty one, so callers can loop
    /// without checks.
    /// </summary>
    private static IEnumerable<T> Entries<T>(List<T?>? list)
        where T : class => list?.OfType<T>() ?? [];

    /// <summary>
    /// Items with a count of zero are left out to keep the record short. If the settings unlock all
    /// characters, isBought is true here whatever the stored flag says.
    /// </summary>
    private static SaveState.Character Export(PlayerCharacterPreset character) =>
        new()
        {
            ID = character.ID,
            isBought = SaveUtility.GetCharacterIsBought(character.ID),
            slots =
            [
                .. from slot in ItemSlots.In(character.meshPrefab?.Root.Transform)
                select new SaveState.Character.Slot
                {
                    slotName = slot.Name,
                    itemID = SaveUtility.GetItemInSlot(character.ID, slot.Name),
                },
            ],
            items =
            [
                .. from item in PresetsManager.Items.List
                let count = SaveUtility.GetItemsCount(character.ID, item.ID)
                where count > 0
                select new SaveState.Character.Item { itemID = item.ID, count = count },
            ],
        };

    private static SaveState.UpgradeTree Export(UpgradeTree tree) =>
        new()
        {
            ID = tree.ID,
            nodes =
            [
                .. from node in tree.GetNodes()
                select new SaveState.UpgradeTree.Node
                {
                    // Nodes enabled by default are exported as bought and enabled even when no
                    // flag was ever stored for them.
                    isBought = SaveUtility.GetUpgradeNodeIsBought(node),
                    isEnabled = SaveUtility.GetUpgradeState(node),
                    name = node.ID,
                },
            ],
        };

    private static SaveState.Currency Export(Currency currency) =>
        new() { ID = currency.ID, amount = SaveUtility.GetCurrencyAmount(currency) };

    /// <summary>
    /// Only what the record lists is written, so an item missing from it keeps its present count.
    /// </summary>
    private static void Import(SaveState.Character character)
    {
        SaveUtility.SetCharacterIsBought(character.ID, character.isBought);
        foreach (var item in Entries(character.items))
            SaveUtility.SetItemsCount(character.ID, item.itemID, item.count);
        foreach (var slot in Entries(character.slots))
            SaveUtility.SetItemInSlot(character.ID, slot.slotName, slot.itemID);
    }

    private static void Import(SaveState.UpgradeTree tree)
    {
        foreach (var node in Entries(tree.nodes))
        {
            SaveUtility.SetUpgradeNodeIsBought(node.name, tree.ID, node.isBought);
            SaveUtility.SetUpgradeState(node.name, tree.ID, node.isEnabled);
        }
    }

    private static void Import(SaveState.OnlineGame online)
    {
        // Deaths must be set before kills, because setting more than 125 kills rescales the stored
        // deaths. With 300 deaths and 250 kills, the result is 120 deaths and 100 kills; in the
        // other order the 300 would overwrite the scaled figure.
        SaveUtility.SetTotalDeathsCount(online.totalDeathsCount);
        SaveUtility.SetTotalKillsCount(online.totalKillsCount);
        // An empty or null name is ignored by the setter and the present one stays.
        SaveUtility.SetNetPlayerName(online.netPlayerName);
        // A list shorter than the stored one is not taken over: with three friends stored, a
        // snapshot of two changes nothing.
        if (online.friendsList is not { } friends || friends.Count < SaveUtility.GetFriendsCount())
            return;

        // A count of zero makes the old friends invisible, so AddFriend fills the list again from
        // index 0, dropping empty names and duplicates on the way.
        SaveUtility.SetFriendsCount(0);
        friends.ForEach(SaveUtility.AddFriend);
    }
}
