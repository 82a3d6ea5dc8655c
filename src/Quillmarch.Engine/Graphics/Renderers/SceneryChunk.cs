namespace Quillmarch.Engine.Graphics;

/// <summary>Neighbouring shapes of the <see cref="Scenery"/> that are drawn and culled together.</summary>
public sealed class SceneryChunk(DrawLook look)
{
    private readonly List<(ModelRenderer Source, PlacedShape Shape)> _shapes = [];

    public DrawLook Look => look;
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>Changes when shapes leave, and the chunk has to be built again.</summary>
    public int Version { get; private set; }

    /// <summary>The chunk's triangles, in world space.</summary>
    public MeshBuilder Build(bool bevelled) => Build(new MeshBuilder(bevelled));

    /// <summary>The chunk's triangles, in world space, added to a builder.</summary>
    public MeshBuilder Build(MeshBuilder mesh)
    {
        foreach ((_, PlacedShape shape) in _shapes)
            mesh.Add(shape);
        return mesh;
    }

    internal void Add(ModelRenderer source, PlacedShape shape, Bounds bounds)
    {
        Bounds = Bounds.Including(bounds);
        _shapes.Add((source, shape));
    }

    internal void Remove(ModelRenderer source)
    {
        _shapes.RemoveAll(entry => entry.Source == source);
        Version++;
    }
}
