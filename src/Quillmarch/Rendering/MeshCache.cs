using System.Runtime.CompilerServices;

namespace Quillmarch.Rendering;

/// <summary>Builds and keeps the meshes of models, bodies and scenery chunks.</summary>
internal sealed class MeshCache
{
    private readonly Dictionary<Model, MeshPair> _models = [];
    private readonly List<(Model[] Parts, MeshPair[] Meshes)> _builds = [];
    private readonly ConditionalWeakTable<BodyRenderer, MeshPair[]> _bodies = [];
    private readonly Dictionary<SceneryChunk, (int Version, MeshPair Mesh)> _chunks = [];
    private int _sceneryVersion;

    /// <summary>
    /// The builders of every mesh, with and without bevels, used again from one to the next: each mesh is on the
    /// graphics card before the next is built, and a chunk of scenery built again in a fight then grows no arrays.
    /// </summary>
    private readonly MeshBuilder _bevelled = new(bevelled: true),
        _plain = new(bevelled: false);

    public MeshPair Of(Model model) =>
        _models.TryGetValue(model, out MeshPair? mesh) ? mesh : _models[model] = Join([model]);

    /// <summary>One mesh for each run of <see cref="DrawList.MaxBones"/> parts, shared by all bodies of the same build.</summary>
    public MeshPair[] Of(BodyRenderer body)
    {
        if (!_bodies.TryGetValue(body, out MeshPair[]? meshes))
            _bodies.Add(body, meshes = OfBuild(body.Parts));
        return meshes;
    }

    public MeshPair Of(SceneryChunk chunk) => _chunks[chunk].Mesh;

    /// <summary>Builds what a component will need when it is shown. Scenery that already is goes into chunks instead.</summary>
    public void Prepare(Component component)
    {
        if (component is BodyRenderer body)
            Of(body);
        else if (component is ParticleEmitter { Model: { } particle })
            Of(particle);
        else if (component is ModelRenderer { Model: { } model, Object.ActiveInHierarchy: false })
            Of(model);
    }

    /// <summary>Brings the chunks' meshes up to date, and frees those of scenes that have gone.</summary>
    public void Follow(Scenery scenery)
    {
        if (scenery.Version == _sceneryVersion)
            return;
        _sceneryVersion = scenery.Version;
        foreach ((SceneryChunk chunk, (int version, MeshPair mesh)) in _chunks)
        {
            if (version == chunk.Version && scenery.Chunks.Contains(chunk))
                continue;
            mesh.Dispose();
            _chunks.Remove(chunk);
        }
        foreach (SceneryChunk chunk in scenery.Chunks)
        {
            if (!_chunks.ContainsKey(chunk))
                _chunks[chunk] = (chunk.Version, new MeshPair(bevelled => chunk.Build(Emptied(bevelled))));
        }
    }

    /// <summary>A body made in the fight most often has a build that one before it had: that costs no allocation.</summary>
    private MeshPair[] OfBuild(ReadOnlySpan<BodyPart> parts)
    {
        foreach ((Model[] models, MeshPair[] built) in _builds)
        {
            if (IsBuildOf(models, parts))
                return built;
        }
        Model[] build = new Model[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            build[i] = parts[i].Model!;
        MeshPair[] meshes = [.. build.Chunk(DrawList.MaxBones).Select(Join)];
        _builds.Add((build, meshes));
        return meshes;
    }

    private static bool IsBuildOf(Model[] models, ReadOnlySpan<BodyPart> parts)
    {
        if (models.Length != parts.Length)
            return false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (models[i] != parts[i].Model)
                return false;
        }
        return true;
    }

    private MeshPair Join(Model[] parts) =>
        new(bevelled =>
        {
            MeshBuilder mesh = Emptied(bevelled);
            for (int bone = 0; bone < parts.Length; bone++)
                mesh.Add(parts[bone], bone);
            return mesh;
        });

    private MeshBuilder Emptied(bool bevelled)
    {
        MeshBuilder mesh = bevelled ? _bevelled : _plain;
        mesh.Clear();
        return mesh;
    }
}

/// <summary>The same shapes with bevels, for close up, and without, for the distance and for shadows.</summary>
internal sealed class MeshPair(Func<bool, MeshBuilder> build) : IDisposable
{
    public GpuMesh Detailed { get; } = new(build(true));
    public GpuMesh Plain { get; } = new(build(false));

    public void Dispose()
    {
        Detailed.Dispose();
        Plain.Dispose();
    }
}
