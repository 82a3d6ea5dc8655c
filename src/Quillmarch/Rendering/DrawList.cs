using System.Runtime.InteropServices;

namespace Quillmarch.Rendering;

/// <summary>The meshes of one frame with their poses, gathered once for every camera and shadow map to pick from.</summary>
internal sealed class DrawList(MeshCache meshes)
{
    /// <summary>The poses that one draw can carry; common.glsl has room for as many.</summary>
    public const int MaxBones = 64;

    private const int RowsPerBone = 3;

    /// <summary>
    /// Room for more than a fight of ten with its effects at their busiest has needed, made with the window: grown in
    /// the fight, the lists' arrays would go to the large objects' heap, whose budget, once spent, starts a
    /// collection of the whole heap.
    /// </summary>
    public const int RoomForItems = 2048;

    private const int RoomForBones = 8192;

    private readonly List<DrawItem> _items = new(RoomForItems);
    private readonly List<Vector4> _boneRows = new(RoomForBones * RowsPerBone);
    private Vector4[] _viewers = [];
    private int _firstRow;
    private bool _isMirrored;

    public ReadOnlySpan<DrawItem> Items => CollectionsMarshal.AsSpan(_items);

    public ReadOnlySpan<Vector4> BonesOf(in DrawItem item) =>
        CollectionsMarshal.AsSpan(_boneRows).Slice(item.FirstRow, item.Bones * RowsPerBone);

    /// <summary>
    /// Where a viewer is in the space of each of an item's bones, for <see cref="GpuMesh.DrawFacing"/>: a point with a
    /// w of 1, or a direction toward a viewer infinitely far off with a w of 0.
    /// </summary>
    public ReadOnlySpan<Vector4> ViewersOf(in DrawItem item, Vector4 viewer)
    {
        if (_viewers.Length < item.Bones)
            _viewers = new Vector4[MaxBones];
        Span<Vector4> viewers = _viewers.AsSpan(0, item.Bones);
        ReadOnlySpan<Vector4> rows = BonesOf(item);
        for (int bone = 0; bone < viewers.Length; bone++)
        {
            (Vector4 x, Vector4 y, Vector4 z) = (rows[3 * bone], rows[3 * bone + 1], rows[3 * bone + 2]);
            var pose = new Matrix4x4(x.X, y.X, z.X, 0, x.Y, y.Y, z.Y, 0, x.Z, y.Z, z.Z, 0, x.W, y.W, z.W, 1);
            viewers[bone] = Matrix4x4.Invert(pose, out Matrix4x4 undo)
                ? Vector4.Transform(viewer, undo)
                : new Vector4(float.NaN);
        }
        return viewers;
    }

    public void Clear()
    {
        _items.Clear();
        _boneRows.Clear();
        _firstRow = 0;
    }

    public void AddScene(GraphicsSystem graphics)
    {
        graphics.Scenery.Refresh();
        meshes.Follow(graphics.Scenery);
        foreach (SceneryChunk chunk in graphics.Scenery.Chunks)
        {
            AddBone(Matrix4x4.Identity);
            Finish(meshes.Of(chunk), chunk.Look, chunk.Bounds, DrawKind.Scenery, chunk);
        }
        foreach (ModelRenderer renderer in graphics.Models)
        {
            if (renderer is { IsMerged: false, Model: { } model })
                Add(model, renderer.Transform.LocalToWorld, DrawLook.Of(renderer), renderer);
        }
        foreach (BodyRenderer body in graphics.Bodies)
            Add(body);
        foreach (ParticleEmitter emitter in graphics.Emitters)
        {
            if (emitter is { Model: { } model, Particles.IsEmpty: false })
                Add(emitter, model, graphics.DefaultMaterial);
        }
    }

    /// <param name="source">What the item is drawn for, which it keeps from one frame to the next; null for none.</param>
    public void Add(Model model, in Matrix4x4 pose, DrawLook look, object? source = null)
    {
        AddBone(pose);
        Finish(meshes.Of(model), look, model.Bounds.Transformed(pose), DrawKind.Single, source);
    }

    private void Add(BodyRenderer body)
    {
        Bounds bounds = body.Bounds;
        ReadOnlySpan<BodyPart> left = body.Parts;
        foreach (MeshPair mesh in meshes.Of(body))
        {
            int count = Math.Min(left.Length, MaxBones);
            // A hidden part shrinks to a point.
            foreach (BodyPart part in left[..count])
                AddBone(part.IsShown ? part.Transform.LocalToWorld : default);
            Finish(mesh, DrawLook.Of(body), bounds, DrawKind.Single, body);
            left = left[count..];
        }
    }

    private void Add(ParticleEmitter emitter, Model model, Material fallback)
    {
        var look = new DrawLook(emitter.Material ?? fallback, emitter.Object.Layer, CastsShadows: false);
        Bounds bounds = ParticleLooks.BoundsOf(emitter);
        ReadOnlySpan<Particle> particles = emitter.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            AddBone(ParticleLooks.PoseOf(emitter, particles[i]));
            if (i % MaxBones == MaxBones - 1 || i == particles.Length - 1)
                Finish(meshes.Of(model), look, bounds, DrawKind.CopyPerBone);
        }
    }

    private void AddBone(in Matrix4x4 pose)
    {
        Matrix4x4 rows = Matrix4x4.Transpose(pose);
        _boneRows.AddRange(rows.X, rows.Y, rows.Z);
        _isMirrored |= pose.GetDeterminant() < 0;
    }

    private void Finish(MeshPair mesh, DrawLook look, Bounds bounds, DrawKind kind, object? source = null)
    {
        int bones = (_boneRows.Count - _firstRow) / RowsPerBone;
        _items.Add(new DrawItem(mesh, look, bounds, kind, _firstRow, bones, _isMirrored, source));
        (_firstRow, _isMirrored) = (_boneRows.Count, false);
    }
}

/// <param name="IsMirrored">A pose turns the mesh inside out, so neither side of a face may be culled.</param>
/// <param name="Source">The chunk, renderer or body drawn, the same from frame to frame; null for none.</param>
internal readonly record struct DrawItem(
    MeshPair Mesh,
    DrawLook Look,
    Bounds Bounds,
    DrawKind Kind,
    int FirstRow,
    int Bones,
    bool IsMirrored,
    object? Source
);

internal enum DrawKind
{
    Single,
    Scenery,
    CopyPerBone,
}
