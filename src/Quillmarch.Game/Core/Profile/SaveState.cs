/*
 * Gives the exported profile its shape: plain fields, with nested records for characters, upgrade
 * trees, game modes and currencies. ProfileSnapshot fills it from SaveUtility and reads it back.
 * It holds no logic and checks nothing itself, so ranges and unknown IDs are dealt with during
 * import.
 */
namespace Quillmarch.Game.Core;

/// <summary>The profile as one JSON record. The fields' names and order are the stored format.</summary>
public sealed class SaveState
{
    public int rank;
    /// <summary>
    /// This and playTime must be finite, or Parse refuses the whole record.
    /// </summary>
    public float fameAmount;
    public string? currentCharacterID = "";
    /// <summary>
    /// The list and its entries may be null because the text can say so; the import skips both.
    /// </summary>
    public List<Character?>? characters = [];
    public List<UpgradeTree?>? upgradeTrees = [];
    public OfflineGame? offlineGame = new();
    public OnlineGame? onlineGame = new();
    public List<Currency?>? currencies = [];

    /// <summary>In seconds.</summary>
    public float playTime;

    public sealed class Character
    {
        public string ID = "";
        public bool isBought;
        public List<Slot?>? slots = [];
        public List<Item?>? items = [];

        public sealed class Slot
        {
            public string slotName = "";
            public string itemID = "";
        }

        /// <summary>
        /// Exported only for counts above zero.
        /// </summary>
        public sealed class Item
        {
            public string itemID = "";
            public int count;
        }
    }

    public sealed class UpgradeTree
    {
        public string ID = "";
        public List<Node?>? nodes = [];

        public sealed class Node
        {
            public bool isBought;
            public bool isEnabled;
            public string name = "";
        }
    }

    public sealed class OfflineGame
    {
        /// <summary>In the order of the skills manager's list.</summary>
        public List<bool>? skillIsEnabled = [];
    }

    public sealed class OnlineGame
    {
        public int totalKillsCount;
        public int totalDeathsCount;
        public string? netPlayerName = "";
        /// <summary>
        /// Taken over on import only if it has at least as many entries as the stored list.
        /// </summary>
        public List<string?>? friendsList = [];
    }

    public sealed class Currency
    {
        public string ID = "";
        public int amount;
    }
}
