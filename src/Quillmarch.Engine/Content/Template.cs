namespace Quillmarch.Engine.Content;

/// <summary>A tree of objects from content, to be copied into the scene. It is built when first needed.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;
    private SceneObject? root;

    internal Template(string name, Func<SceneObject> build) => (Name, this.build) = (name, build);

    public string Name { get; }

    /// <summary>The prototype, for reading: it is outside the scene and never wakes.</summary>
    public SceneObject Root
    {
        get
        {
            root ??= build();
            root.Source = this;
            return root;
        }
    }

    public static implicit operator SceneObject(Template template) => template.Root;

    /// <summary>A component of the prototype's root, for reading its authored values.</summary>
    public T? Get<T>()
        where T : class => Root.Get<T>();

    public override string ToString() => Name;
}
