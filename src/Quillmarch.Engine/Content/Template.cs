namespace Quillmarch.Engine.Content;

/// <summary>A tree of objects from content, to be copied into the scene. It is built when first needed.</summary>
public sealed class Template
{
    private readonly Func<TreeBuilder> newBuilder;
    private SceneObject? root;

    internal Template(string name, Func<TreeBuilder> newBuilder) => (Name, this.newBuilder) = (name, newBuilder);

    public string Name { get; }

    /// <summary>The prototype, for reading: it is outside the scene and never wakes.</summary>
    public SceneObject Root => root ?? Build();

    public static implicit operator SceneObject(Template template) => template.Root;

    /// <summary>A component of the prototype's root, for reading its authored values.</summary>
    public T? Get<T>()
        where T : class => Root.Get<T>();

    public override string ToString() => Name;

    private SceneObject Build()
    {
        // The root is known before it is filled, since templates may refer to each other's components.
        var builder = newBuilder();
        root = builder.BuildStructure();
        root.Source = this;
        try
        {
            builder.Fill();
            return root;
        }
        catch
        {
            root = null;
            throw;
        }
    }
}
