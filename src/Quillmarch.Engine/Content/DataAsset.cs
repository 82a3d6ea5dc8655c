namespace Quillmarch.Engine.Content;

/// <summary>A named piece of data from content. There is one of each per engine, shared by all that refer to it.</summary>
public abstract class DataAsset
{
    /// <summary>Its name in content; empty for one written in place.</summary>
    public string Name { get; internal set; } = "";

    public GameEngine Engine { get; internal set; } = null!;

    public override string ToString() => $"{GetType().Name} {Name}";

    /// <summary>
    /// Runs once its members are set. In a cycle of references, another asset may not be filled yet. A
    /// <see cref="FormatException"/> from here is reported with the asset's file and line.
    /// </summary>
    protected internal virtual void OnLoaded() { }
}
