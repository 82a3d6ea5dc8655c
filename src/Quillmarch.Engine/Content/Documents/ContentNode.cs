namespace Quillmarch.Engine.Content;

/// <summary>A piece of YAML with the place it came from. Nodes never change, so engines may share them.</summary>
public abstract class ContentNode(ContentLocation location)
{
    public ContentLocation Location { get; } = location;

    /// <summary>Whether this is <c>~</c> or <c>null</c>.</summary>
    public bool IsNull => this is ScalarNode { IsQuoted: false, Text: "~" or "null" };

    /// <summary>Whether nothing at all follows the key.</summary>
    public bool IsBlank => this is ScalarNode { IsQuoted: false, Text: "" };

    /// <summary>Whether a parameter or constant may be named anywhere in here.</summary>
    internal abstract bool HasVariables { get; }

    public ContentException Error(string problem) => new(Location, problem);

    public string AsText() => (this as ScalarNode ?? throw Error("expected a single value")).Text;

    public MappingNode AsMapping() =>
        this as MappingNode ?? (IsBlank ? new MappingNode(Location, []) : throw Error("expected a mapping"));

    /// <summary>The items of a list; anything else counts as a list of one.</summary>
    public IReadOnlyList<ContentNode> AsItems() =>
        this is ListNode list ? list.Items
        : IsBlank || IsNull ? []
        : [this];
}

public sealed class ScalarNode(ContentLocation location, string text, bool isQuoted = false) : ContentNode(location)
{
    public string Text { get; } = text;
    public bool IsQuoted { get; } = isQuoted;

    internal override bool HasVariables { get; } = text.Contains(isQuoted ? "${" : "$");
}

public sealed class ListNode(ContentLocation location, IReadOnlyList<ContentNode> items) : ContentNode(location)
{
    public IReadOnlyList<ContentNode> Items { get; } = items;

    internal override bool HasVariables { get; } = items.Any(item => item.HasVariables);
}

public sealed class MappingNode(ContentLocation location, IReadOnlyList<MappingNode.Entry> entries)
    : ContentNode(location)
{
    public IReadOnlyList<Entry> Entries { get; } = entries;

    internal override bool HasVariables { get; } =
        entries.Any(entry => entry.Key.Contains("${") || entry.Value.HasVariables);

    public ContentNode? this[string key]
    {
        get
        {
            for (int i = 0; i < Entries.Count; i++)
            {
                if (Entries[i].Key == key)
                    return Entries[i].Value;
            }
            return null;
        }
    }

    public MappingNode Without(params string[] keys) =>
        keys.Any(key => this[key] is not null)
            ? new MappingNode(Location, [.. Entries.Where(entry => !keys.Contains(entry.Key))])
            : this;

    public readonly record struct Entry(string Key, ContentNode Value, ContentLocation Location);
}
