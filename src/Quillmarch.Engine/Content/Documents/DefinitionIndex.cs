/*
 * The constructor reads each file outside the texts folder once, and Add sorts its entries into
 * constants and definitions. Definitions are kept both in reading order and by name, where one
 * name may stand for several as long as their families differ. Lookups then narrow a name down by
 * kind, by assignable type or by family.
 */
namespace Quillmarch.Engine.Content;

/// <summary>
/// Finds definitions and constants by name. Templates and scenes share one set of names; each family of asset types
/// has its own.
/// </summary>
internal sealed class DefinitionIndex
{
    private readonly Dictionary<string, List<Definition>> byName = [];
    private readonly Dictionary<string, ContentNode> constants = [];
    private readonly List<Definition> all = [];
    private readonly TypeCatalog types;

    public DefinitionIndex(ContentFiles content, TypeCatalog types)
    {
        this.types = types;
        foreach (var file in content.Files.Where(file => !file.Path.StartsWith(ContentFiles.TextsFolder)))
        {
            // An 'asset' key at the top of a file is no entry of its own but the default asset
            // type for the file's entries.
            foreach (var entry in file.Root.Without("asset").Entries)
                Add(entry, file.Root["asset"]);
        }
    }

    public IReadOnlyList<Definition> All => all;

    public ContentNode? Constant(string name) => constants.GetValueOrDefault(name);

    public Definition? Tree(string name) => Named(name).FirstOrDefault(d => d.Kind != DefinitionKind.Asset);

    /// <summary>
    /// Templates and scenes have no asset type and so never match here.
    /// </summary>
    public Definition? Asset(string name, Type type) =>
        Named(name).FirstOrDefault(definition => type.IsAssignableFrom(definition.AssetType));

    /// <summary>What a definition of that asset type, or a template when there is none, means by a base's name.</summary>
    public Definition Base(ContentNode name, Type? assetType) =>
        Named(name.AsText()).FirstOrDefault(definition => Family(definition.AssetType) == Family(assetType))
        ?? throw name.Error($"there is no {assetType?.Name ?? "template"} '{name.AsText()}' to inherit from");

    /// <summary>
    /// Climbs to the ancestor directly below DataAsset. For templates and scenes the type is null
    /// and stays null, which puts them in one family.
    /// </summary>
    private static Type? Family(Type? type) => type?.BaseType is { } up && up != typeof(DataAsset) ? Family(up) : type;

    private IEnumerable<Definition> Named(string name) => byName.GetValueOrDefault(name) ?? [];

    private void Add(MappingNode.Entry entry, ContentNode? fileAssetType)
    {
        var body = entry.Value.AsMapping();
        // Such an entry defines no object: 'walk: 3' in the constants of 'speeds' is stored as
        // 'speeds.walk'.
        if (body["constants"] is { } group)
        {
            foreach (var constant in group.AsMapping().Entries)
            {
                if (!constants.TryAdd($"{entry.Key}.{constant.Key}", constant.Value))
                    throw new ContentException(constant.Location, $"'{entry.Key}.{constant.Key}' is defined twice");
            }
            return;
        }

        var assetType = (body["asset"] ?? fileAssetType) is { } name ? types.Find(name, typeof(DataAsset)) : null;
        var kind =
            assetType is not null ? DefinitionKind.Asset
            : body["scene"]?.AsText() == "true" ? DefinitionKind.Scene
            : DefinitionKind.Template;
        if (Named(entry.Key).FirstOrDefault(other => Family(other.AssetType) == Family(assetType)) is { } twin)
            throw new ContentException(entry.Location, $"'{entry.Key}' is already defined at {twin.Location}");

        bool isAbstract = body["abstract"]?.AsText() == "true";
        // These keys are used up here; left in an asset's body, they would be looked up as
        // members. An asset keeps 'scene', which has no special meaning there. ContentLibrary
        // caches what it builds under this body node, so the definition must go on holding the
        // same one.
        body = body.Without("asset", "abstract", assetType is null ? "scene" : "");
        var definition = new Definition(entry.Key, kind, assetType, isAbstract, entry.Location, body);
        all.Add(definition);
        if (!byName.TryAdd(entry.Key, [definition]))
            byName[entry.Key].Add(definition);
    }
}
