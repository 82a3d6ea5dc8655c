/*
 * Reads and writes the player's progress, possessions, name, rating and social lists as separate
 * keys in the preference store. Each setter writes first and then raises its event, if it has one,
 * so listeners can read the new value back. Some getters store a default when their key is
 * missing, which means that a read can write, and for rank, fame and the current character also
 * raise an event. Numbered lists such as the friends rely on a count key that says how many
 * entries are valid. The game manager supplies defaults and settings, and may be absent.
 */
using System.Globalization;

namespace Quillmarch.Game.Core;

/// <summary>
/// The player's profile, as flat keys in the preference store. Nothing is cached here, and the change events are
/// raised on every set, changed or not.
/// </summary>
public static class SaveUtility
{
    public const int MaxNameLength = 14;

    /// <summary>
    /// Compared with names already in upper case, so it must stay in upper case and within
    /// MaxNameLength.
    /// </summary>
    private const string ReservedName = "TARNWELD";

    /// <summary>Past this many kills the rating's sample is scaled down, so that recent matches keep their weight.</summary>
    private const int MaxRatedKills = 125;
    /// <summary>
    /// Kills are set to this after scaling, which leaves 25 more before the next scaling.
    /// </summary>
    private const int ScaledRatedKills = 100;
    private const int KillsForFullRating = 50;

    public static readonly Signal<string> OnCurrentCharacterIDChangedEvent = new();
    public static readonly Signal<string> OnCharacterBoughtEvent = new();
    public static readonly Signal<int> OnCurrentRankIDChangedEvent = new();
    public static readonly Signal<float> OnFameChangedEvent = new();
    public static readonly Signal<Currency, int> OnCurrencyAmountChanged = new();

    /// <summary>A score for the leaderboard, which whoever is signed in to the game services passes on.</summary>
    public static readonly Signal<long> OnLeaderboardScoreEvent = new();

    /// <summary>Keys asked for in a match, such as a currency's amount as coins come in, made once each.</summary>
    private static readonly Dictionary<(string, string?, string), string> Keys = [];

    private static PreferenceStore Store => App.Engine.Preferences;

    private static GameManager? Manager => GameManager.Instance.Exists() ? GameManager.Instance : null;

    // Rank and fame

    public static int GetCurrentRankID()
    {
        // The first read stores 0 and raises the rank event. A listener that asks for the rank
        // again finds the key in place, so this does not recurse.
        if (!Store.Has("Rank"))
            SetCurrentRankID(0);
        return Store.GetInt("Rank");
    }

    public static void SetCurrentRankID(int newRankID)
    {
        Store.SetInt("Rank", newRankID);
        OnCurrentRankIDChangedEvent.Raise(newRankID);
    }

    public static float GetFameAmount()
    {
        if (!Store.Has("FameAmount"))
            SetFameAmount(0);
        return Store.GetFloat("FameAmount");
    }

    public static void SetFameAmount(float newAmount)
    {
        Store.SetFloat("FameAmount", newAmount);
        OnFameChangedEvent.Raise(newAmount);
    }

    public static void IncreaseFameAmount(float amount)
    {
        // Zero, negative amounts and NaN all fail this test, so fame never falls through this
        // method.
        if (amount > 0)
            SetFameAmount(GetFameAmount() + amount);
    }

    public static float GetSavedPlayTime() => Store.GetFloat("totalPlayTime", 1);

    public static void SetSavedPlayTime(float newValue) => Store.SetFloat("totalPlayTime", newValue);

    // Characters and their items

    public static string GetCurrentCharacterID()
    {
        // Without a manager or a default character the setter gets null and stores nothing, so the
        // next call tries again.
        if (!Store.Has("CurrentCharacterID"))
            SetCurrentCharacterID(Manager?.playerCharactersCollection.defaultCharacter?.ID);
        return Store.GetString("CurrentCharacterID");
    }

    public static void SetCurrentCharacterID(string? ID)
    {
        if (string.IsNullOrEmpty(ID))
            return;

        Store.SetString("CurrentCharacterID", ID);
        OnCurrentCharacterIDChangedEvent.Raise(ID);
    }

    /// <summary>
    /// The setting is tested first and hides the stored flag; while it is on, the flag is neither
    /// read nor created.
    /// </summary>
    public static bool GetCharacterIsBought(string characterID) =>
        Manager is { settings.general.isAllCharactersUnlockedAtStart: true } || GetOrAddFlag(CharacterKey(characterID));

    public static void SetCharacterIsBought(string characterID, bool isBought)
    {
        SetFlag(CharacterKey(characterID), isBought);
        // Taking a character away raises no event.
        if (isBought)
            OnCharacterBoughtEvent.Raise(characterID);
    }

    public static int GetItemsCount(string characterID, string itemID) =>
        Store.GetInt(Key(characterID, itemID, "_count"));

    public static void SetItemsCount(string characterID, string itemID, int itemsCount) =>
        Store.SetInt(Key(characterID, itemID, "_count"), itemsCount);

    /// <summary>
    /// Ownership has no flag of its own: a count of 1 or more means bought, so setting the count to
    /// 0 takes the item away.
    /// </summary>
    public static bool GetItemIsBought(string characterID, string itemID) => GetItemsCount(characterID, itemID) > 0;

    /// <summary>The installed item's ID; empty for none.</summary>
    public static string GetItemInSlot(string characterID, string slotName)
    {
        var key = $"{characterID}_{slotName}";
        // The first read stores an empty string, so afterwards the key exists even for a slot that
        // was never filled.
        if (!Store.Has(key))
            Store.SetString(key, "");
        return Store.GetString(key);
    }

    public static void SetItemInSlot(string characterID, string slotName, string uniqueItemName) =>
        Store.SetString($"{characterID}_{slotName}", uniqueItemName);

    public static bool GetItemsLoaderPresetsPanelFoldState() => GetFlag("itemsLoaderPanelFoldState");

    public static void SetItemsLoaderPresetsPanelFoldState(bool newState) =>
        SetFlag("itemsLoaderPanelFoldState", newState);

    // Skills, upgrades and balances

    public static bool GetSkillEnabled(PassiveSkill skill) => skill.Name != "" && GetOrAddFlag($"{skill.Name}_active");

    public static void SetSkillEnabled(PassiveSkill skill, bool isEnabled) =>
        SetFlag($"{skill.Name}_active", isEnabled);

    /// <summary>
    /// A node enabled by default counts as bought whatever is stored, so storing false for it has
    /// no visible effect. A null node, or one without a tree, is never bought.
    /// </summary>
    public static bool GetUpgradeNodeIsBought(UpgradeTreeNode? node) =>
        node?.upgradeTree is { } tree && (node.isEnabledByDefault || GetFlag(Key(tree.ID, node.ID, "_isBought")));

    public static void SetUpgradeNodeIsBought(string nodeName, string upgradeTreeID, bool isBought) =>
        SetFlag(Key(upgradeTreeID, nodeName, "_isBought"), isBought);

    public static void SetUpgradeNodeIsBought(UpgradeTreeNode? node, bool isBought)
    {
        if (node?.upgradeTree is { } tree)
            SetUpgradeNodeIsBought(node.ID, tree.ID, isBought);
    }

    public static bool GetUpgradeState(UpgradeTreeNode? node) =>
        node?.upgradeTree is { } tree && (node.isEnabledByDefault || GetFlag(Key(tree.ID, node.ID, "_state")));

    /// <summary>
    /// Takes IDs instead of a node, so an import can store a state without looking the node up.
    /// </summary>
    public static void SetUpgradeState(string nodeName, string upgradeTreeID, bool state) =>
        SetFlag(Key(upgradeTreeID, nodeName, "_state"), state);

    public static void SetUpgradeState(UpgradeTreeNode? node, bool state)
    {
        if (node?.upgradeTree is { } tree)
            SetUpgradeState(node.ID, tree.ID, state);
    }

    public static int GetCurrencyAmount(Currency? currency) =>
        currency is null ? 0 : Store.GetInt(Key(currency.ID, null, "_amount"));

    public static void SetCurrencyAmount(Currency? currency, int amount)
    {
        if (currency is null)
            return;

        // The event carries the corrected amount: a set to -5 stores and announces 0.
        amount = Math.Max(amount, 0);
        Store.SetInt(Key(currency.ID, null, "_amount"), amount);
        OnCurrencyAmountChanged.Raise(currency, amount);
    }

    // Nickname and rating

    public static string GetNetPlayerName()
    {
        // The lower-case "player" marks a profile that has no name yet. Names set here are stored
        // in upper case, so one typed as "player" becomes "PLAYER" and is not replaced.
        if (Manager is not null && Store.GetString("NetPlayerName", "player") == "player")
            SetNetPlayerName(ComposeName());

        var name = Store.GetString("NetPlayerName", "PLAYER").ToUpperInvariant();
        // A reserved name found in the store is replaced in the result only; the store keeps it,
        // and each read composes another.
        return name == ReservedName ? ToStoredName(ComposeName()) : name;
    }

    public static void SetNetPlayerName(string? newName)
    {
        if (string.IsNullOrEmpty(newName))
            return;

        // The name is shortened and put in upper case before the comparison, so the reserved name
        // is caught in any mix of cases.
        var name = ToStoredName(newName);
        if (name == ReservedName)
            name = ToStoredName(ComposeName());

        Store.SetString("NetPlayerName", name);
        NetConnectionManager.SetIdentity(name);
    }

    public static int GetTotalKillsCount() => Store.GetInt("TotalKillsCount");

    public static void SetTotalKillsCount(int newCount)
    {
        // With 126 kills and 63 deaths, the deaths become 63 * 100 / 126 = 50 and the kills 100,
        // which keeps the ratio near 0.5; 125 kills are stored as they are. The product is taken
        // as a long because deaths times 100 could overflow an int, and the division drops the
        // fraction.
        if (newCount > MaxRatedKills)
        {
            SetTotalDeathsCount((int)((long)GetTotalDeathsCount() * ScaledRatedKills / newCount));
            newCount = ScaledRatedKills;
        }

        Store.SetInt("TotalKillsCount", newCount);
    }

    public static int GetTotalDeathsCount() => Store.GetInt("TotalDeathsCount");

    public static void SetTotalDeathsCount(int newCount) => Store.SetInt("TotalDeathsCount", newCount);

    /// <summary>A new player's rating starts at 1 and nears the stored one as the kills add up.</summary>
    public static float GetPlayerKillsToDeathsRating()
    {
        var rating = Store.GetFloat("KillsToDeathsRating", 1);
        var kills = GetTotalKillsCount();
        // A stored rating of 3 with 25 kills gives 1 + 2 * 0.5 = 2, and with no kills it gives 1.
        // Without the cast to float, the integer division would yield 0 for any count from 0 to
        // 49.
        return kills >= KillsForFullRating ? rating : 1 + (rating - 1) * ((float)kills / KillsForFullRating);
    }

    public static void SetPlayerKillsToDeathsRating(float newRating)
    {
        Store.SetFloat("KillsToDeathsRating", newRating);
        // The score is the rating in hundredths, so 2.5 is sent as 250. Exactly 100 kills, the
        // figure left by a rescaling, is not enough to send it.
        if (GetTotalKillsCount() > ScaledRatedKills)
            OnLeaderboardScoreEvent.Raise((long)(newRating * 100));
    }

    // Other players

    public static int GetFriendsCount() => Store.GetInt("FriendsCount");

    public static void SetFriendsCount(int newCount) => Store.SetInt("FriendsCount", newCount);

    public static string GetFriendName(int friendIndex) => Store.GetString(FriendKey(friendIndex)).ToUpperInvariant();

    /// <summary>
    /// Names come back in upper case and in index order; a negative count gives an empty list.
    /// </summary>
    public static string[] GetFriendsList() =>
        [.. Enumerable.Range(0, Math.Max(GetFriendsCount(), 0)).Select(GetFriendName)];

    public static void AddFriend(string? name)
    {
        var friends = GetFriendsList();
        // Names are compared in upper case, so "Ann" is not added when "ANN" is there.
        if (string.IsNullOrEmpty(name) || friends.Contains(name.ToUpperInvariant()))
            return;

        // The list's length is the next free index, and raising the count afterwards makes the
        // entry visible.
        Store.SetString(FriendKey(friends.Length), name.ToUpperInvariant());
        SetFriendsCount(friends.Length + 1);
    }

    public static void RemoveFriend(string? name)
    {
        var friends = GetFriendsList();
        // An empty or unknown name gives -1, and the list stays as it is.
        var index = string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(friends, name.ToUpperInvariant());
        if (index < 0)
            return;

        // Removing A from A, B, C writes B to index 0 and C to index 1, then sets the count to 2.
        // The old entry at index 2 stays in the store but is no longer read.
        for (var i = index; i < friends.Length - 1; i++)
            Store.SetString(FriendKey(i), friends[i + 1]);
        SetFriendsCount(friends.Length - 1);
    }

    /// <summary>How many times in a row that player has killed the local one.</summary>
    public static int GetKillsCountByPlayer(string playerNickName) => Store.GetInt("KillsBy_" + playerNickName);

    public static void SetKillsCountByPlayer(string playerNickName, int killsCount) =>
        Store.SetInt("KillsBy_" + playerNickName, killsCount);

    /// <summary>How many times in a row the local player has killed that one.</summary>
    public static int GetKillsCountOfPlayer(string playerNickName) => Store.GetInt("KillsOf_" + playerNickName);

    public static void SetKillsCountOfPlayer(string playerNickName, int killsCount) =>
        Store.SetInt("KillsOf_" + playerNickName, killsCount);

    /// <summary>
    /// The "O" format keeps the offset from UTC and does not depend on the culture, so the time
    /// reads back exactly under other regional settings.
    /// </summary>
    public static void SetLastVoteTime() => Store.SetString("LastVoteTime", DateTimeOffset.Now.ToString("O"));

    /// <summary>
    /// A missing or unreadable time gives TimeSpan.MaxValue, as if the last vote were endlessly
    /// long ago.
    /// </summary>
    public static TimeSpan GetTimeSinceLastVote() =>
        DateTimeOffset.TryParseExact(
            Store.GetString("LastVoteTime"),
            "O",
            CultureInfo.InvariantCulture,
            DateTimeStyles.None,
            out var time
        )
            ? DateTimeOffset.Now - time
            : TimeSpan.MaxValue;

    private static string CharacterKey(string characterID) => $"Character{characterID}IsBought";

    private static string FriendKey(int index) => $"Friend_{index}_Name";

    /// <summary>
    /// With no manager to compose a nickname, a random number serves as the name.
    /// </summary>
    private static string ComposeName() =>
        Manager?.settings.multiplayer.nickName.ComposeUniqueNickname(GameSettings.Multiplayer.NickName.NoSeed)
        ?? App.Engine.Random.Range(0, 10000).ToString();

    private static string ToStoredName(string name) => name.Truncate(MaxNameLength).ToUpperInvariant();

    /// <summary>"first_second" and the suffix, or "first" and the suffix.</summary>
    private static string Key(string first, string? second, string suffix)
    {
        // The suffix is part of the lookup, so one pair of IDs can have several keys. For example,
        // "hero", "cap" and "_count" make "hero_cap_count", while "gold", null and "_amount" make
        // "gold_amount". Changing this pattern would cut existing profiles off from their values.
        if (!Keys.TryGetValue((first, second, suffix), out var key))
            Keys[(first, second, suffix)] = key = second is null ? first + suffix : $"{first}_{second}{suffix}";
        return key;
    }

    /// <summary>
    /// Only a stored 1 is true; any other number reads as false.
    /// </summary>
    private static bool GetFlag(string key) => Store.GetInt(key) == 1;

    private static void SetFlag(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    private static bool GetOrAddFlag(string key)
    {
        // Stores the missing flag as 0, so the key exists after the first read.
        if (!Store.Has(key))
            SetFlag(key, false);
        return GetFlag(key);
    }
}
