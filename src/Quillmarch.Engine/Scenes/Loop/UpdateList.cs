namespace Quillmarch.Engine.Scenes;

/// <summary>The components that get one per-frame callback. Any of them may come or go while the list runs.</summary>
internal sealed class UpdateList(Callback callback)
{
    private readonly List<Entry> entries = [];
    private readonly List<Entry> newcomers = [];

    public void Add(Component component, int order = 0)
    {
        if (component.Overrides(callback))
            newcomers.Add(new Entry(component, component.EnableCount, order));
    }

    public void Run()
    {
        foreach (var newcomer in newcomers)
        {
            int index = entries.Count;
            while (index > 0 && entries[index - 1].Order > newcomer.Order)
                index--;
            entries.Insert(index, newcomer);
        }
        newcomers.Clear();

        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!entry.Component.IsActiveAndEnabled || entry.Component.EnableCount != entry.EnableCount)
                continue;
            entries[kept++] = entry;
            entry.Component.Invoke(callback);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    /// <summary>An entry lapses with the enabling that made it, which spares disabling a search of the list.</summary>
    private readonly record struct Entry(Component Component, int EnableCount, int Order);
}
