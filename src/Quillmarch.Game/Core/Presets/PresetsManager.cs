/*
 * Holds a static collection for each kind of preset and fills them when the component wakes;
 * before that they are empty and look-ups fail. Each collection keeps a loader, which Initialise
 * runs to get pairs of name and preset, and builds from them a list and two dictionaries. Most
 * loaders take assets by type from content, while buffs come from templates chosen by their
 * definitions. Being static, the collections serve callers that hold no reference to the
 * component.
 */
namespace Quillmarch.Game.Core;

/// <summary>Turns identifiers back into presets. It finds every preset in content; there is no list to keep.</summary>
public sealed class PresetsManager : Component
{
    public static PresetsCollection<WeaponPreset> Weapons { get; } = OfAssets<WeaponPreset>();

    /// <summary>Every installable item, weapons included.</summary>
    public static PresetsCollection<CustomizationItemPreset> Items { get; } = OfAssets<CustomizationItemPreset>();

    public static PresetsCollection<ItemSlotPreset> ItemSlots { get; } = OfAssets<ItemSlotPreset>();

    public static PresetsCollection<PlayerCharacterPreset> Characters { get; } = OfAssets<PlayerCharacterPreset>();

    public static PresetsCollection<UpgradeTree> UpgradeTrees { get; } = OfAssets<UpgradeTree>();

    public static PresetsCollection<Currency> Currencies { get; } = OfAssets<Currency>();

    /// <summary>The buff components of the templates that have one; a buff's name is its template's.</summary>
    public static PresetsCollection<NetBuff> Buffs { get; } = new(BuffTemplates);

    protected override void OnWake()
    {
        Weapons.Initialise();
        Items.Initialise();
        ItemSlots.Initialise();
        Characters.Initialise();
        UpgradeTrees.Initialise();
        Currencies.Initialise();
        Buffs.Initialise();
    }

    /// <summary>
    /// The lambda puts off reading App.Engine until Initialise runs, so the static properties can
    /// be created before there is an engine.
    /// </summary>
    private static PresetsCollection<T> OfAssets<T>()
        where T : PresetWithID => new(() => App.Engine.Content.All<T>().Select(asset => (asset.Name, asset)));

    // Building every template to look inside would slow the start, so only those that name a buff are built.
    private static IEnumerable<(string, NetBuff)> BuffTemplates()
    {
        var content = App.Engine.Content;
        // Simple type names of NetBuff and whatever derives from it, to compare with the keys
        // under a definition's "components".
        var kinds = content.Types.All.Where(typeof(NetBuff).IsAssignableFrom).Select(type => type.Name).ToHashSet();
        // The query is lazy: both conditions read the raw definition, and content.Template runs
        // only for those that pass, once the result is enumerated.
        return from definition in content.Definitions
            where definition.Kind == DefinitionKind.Template
            where
                definition.Body["components"] is MappingNode named
                && named.Entries.Any(entry => kinds.Contains(entry.Key))
            select (definition.Name, content.Template(definition.Name).Root.Require<NetBuff>());
    }

    /// <summary>All presets of one kind. A failed look-up logs a line and gives null.</summary>
    public sealed class PresetsCollection<T>(Func<IEnumerable<(string Name, T Preset)>> load)
        where T : class, IHaveID
    {
        /// <summary>
        /// Initialise replaces this and the dictionaries with new objects, so a caller that kept an
        /// earlier one does not see the new content.
        /// </summary>
        public IReadOnlyList<T> List { get; private set; } = [];

        public IReadOnlyDictionary<string, T> DictionaryByID { get; private set; } = new Dictionary<string, T>();

        public IReadOnlyDictionary<string, T> DictionaryByName { get; private set; } = new Dictionary<string, T>();

        public void Initialise()
        {
            // The list runs the loader once; enumerating it again for each of the three results
            // would repeat the work, including the building of buff templates.
            var entries = load().ToList();
            var byID = new Dictionary<string, T>();
            foreach (var (name, preset) in entries)
            {
                // The first preset keeps a repeated ID. The later one is logged and can't be found
                // by ID, but stays in List.
                if (!byID.TryAdd(preset.ID, preset))
                    App.Engine.Log.Error($"{name} repeats the {typeof(T).Name} ID '{preset.ID}'.");
            }

            List = entries.ConvertAll(entry => entry.Preset);
            DictionaryByID = byID;
            // Names must be unique within a collection: a repeated one throws here, whereas a
            // repeated ID is only logged.
            DictionaryByName = entries.ToDictionary();
        }

        /// <summary>
        /// Logs nothing, so it suits an ID that may well be missing.
        /// </summary>
        public bool Contains(string? ID) => ID is not null && DictionaryByID.ContainsKey(ID);

        public T? GetByID(string? ID) => Find(DictionaryByID, ID, "Trying to get by ID item that doesn't exist: {0}");

        public T? GetByName(string? name) =>
            Find(DictionaryByName, name, "Trying to get by name item that doesn't exist: {0}");

        /// <summary>
        /// A null or empty key counts as a failed look-up and is logged too, with nothing in place
        /// of {0}.
        /// </summary>
        private static T? Find(IReadOnlyDictionary<string, T> presets, string? key, string failure)
        {
            if (!string.IsNullOrEmpty(key) && presets.TryGetValue(key, out var preset))
                return preset;

            App.Engine.Log.Info(string.Format(failure, key));
            return null;
        }
    }
}
