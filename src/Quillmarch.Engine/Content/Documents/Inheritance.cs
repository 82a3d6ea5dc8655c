namespace Quillmarch.Engine.Content;

/// <summary>
/// Lays a definition over those it inherits from. Mappings merge, anything else replaces, and <c>key+</c> appends to a
/// list. An object's children stay as written until they are built, so that an heir can still change their arguments.
/// </summary>
internal sealed class Inheritance(DefinitionIndex index)
{
    private const int DeepestChain = 32;

    public static MappingNode Merge(MappingNode under, MappingNode over)
    {
        if (under.Entries.Count == 0 || over.Entries.Count == 0)
            return over.Entries.Count == 0 ? under : over;

        var entries = under.Entries.Where(entry => !IsAppendedToReplaced(entry.Key, over)).ToList();
        foreach (var entry in over.Entries)
        {
            int at = entries.FindIndex(other => other.Key == entry.Key);
            if (at < 0)
                entries.Add(entry);
            else
                entries[at] = entry with { Value = MergeValues(entry.Key, entries[at].Value, entry.Value) };
        }
        return new MappingNode(over.Location, entries);
    }

    /// <summary>The body with its bases merged in, and its parameters and constants replaced by their values.</summary>
    public MappingNode Expand(MappingNode body, Type? assetType) =>
        Expand(body, assetType, new MappingNode(body.Location, []), depth: 0);

    private static bool IsAppendedToReplaced(string key, MappingNode over) =>
        key.EndsWith('+') && over[key[..^1]] is not null;

    private static ContentNode MergeValues(string key, ContentNode under, ContentNode over) =>
        (under, over) switch
        {
            _ when key.EndsWith('+') => new ListNode(over.Location, [.. under.AsItems(), .. over.AsItems()]),
            (MappingNode a, MappingNode b) => Merge(a, b),
            (MappingNode, { IsBlank: true }) => under,
            _ => over,
        };

    private MappingNode Expand(MappingNode body, Type? assetType, MappingNode arguments, int depth)
    {
        if (depth > DeepestChain)
            throw body.Error("this inherits from itself");

        var defaults = body["params"]?.AsMapping();
        var variables = new Variables(index, defaults, arguments);
        var own = variables.Fill(body.Without("params")).AsMapping();

        // Arguments that this definition does not declare are meant for one of its bases.
        var passedOn = arguments.Without([.. defaults?.Entries.Select(entry => entry.Key) ?? []]);
        if (own["with"] is { } given)
            passedOn = Merge(given.AsMapping(), passedOn);

        var bases = own["inherits"]?.AsItems().Select(name => index.Base(name, assetType)).ToList() ?? [];
        foreach (var stray in passedOn.Entries.Where(entry => !bases.Exists(b => Declares(b, entry.Key, depth))))
            throw new ContentException(stray.Location, $"nothing inherited here has a parameter '{stray.Key}'");

        var merged = new MappingNode(body.Location, []);
        foreach (var parent in bases)
        {
            var accepted = passedOn.Entries.Where(entry => Declares(parent, entry.Key, depth));
            merged = Merge(
                merged,
                Expand(parent.Body, assetType, new MappingNode(own.Location, [.. accepted]), depth + 1)
            );
        }
        return Merge(merged, own.Without("inherits", "with"));
    }

    private bool Declares(Definition definition, string parameter, int depth) =>
        definition.Body["params"]?.AsMapping()[parameter] is not null
        || depth < DeepestChain
            && (definition.Body["inherits"]?.AsItems() ?? []).Any(name =>
                !name.HasVariables && Declares(index.Base(name, definition.AssetType), parameter, depth + 1)
            );
}
