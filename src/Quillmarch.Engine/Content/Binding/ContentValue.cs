namespace Quillmarch.Engine.Content;

/// <summary>A component, asset or record with a notation of its own.</summary>
public interface ICustomContent
{
    /// <summary>Reads the value, or returns false to have it read in the ordinary way.</summary>
    bool TryRead(ContentValue value);
}

/// <summary>A node together with the means to turn it into values, references included.</summary>
public readonly struct ContentValue
{
    internal ContentValue(ContentNode node, ValueBinder binder) => (Node, Binder) = (node, binder);

    public ContentNode Node { get; }
    public bool IsScalar => Node is ScalarNode;
    public bool IsMapping => Node is MappingNode;
    public string Text => Node.AsText();

    /// <summary>The items of a list; anything else counts as a list of one.</summary>
    public IEnumerable<ContentValue> Items => Node.AsItems().Select(Wrap);

    public IEnumerable<(string Key, ContentValue Value)> Entries
    {
        get
        {
            var self = this;
            return Node.AsMapping().Entries.Select(entry => (entry.Key, self.Wrap(entry.Value)));
        }
    }

    internal ValueBinder Binder { get; }

    public ContentValue? this[string key] => Node.AsMapping()[key] is { } value ? Wrap(value) : null;

    public T As<T>() => (T)As(typeof(T))!;

    public object? As(Type type) => Binder.Read(Node, type);

    /// <summary>Sets the authored members of <paramref name="target"/> from this mapping, leaving some keys out.</summary>
    public void Populate(object target, params string[] except) =>
        Binder.SetMembers(target, Node.AsMapping().Without(except));

    public ContentValue Wrap(ContentNode node) => new(node, Binder);

    public ContentException Error(string problem) => Node.Error(problem);
}
