namespace Quillmarch.Engine.Graphics;

/// <summary>
/// Merges the opaque models that a scene was loaded with into a few chunks. Nothing has to be marked as static: a
/// renderer that moves, hides or changes leaves its chunks for good and is drawn by itself.
/// </summary>
public sealed class Scenery
{
    private const float CellSize = 56;

    /// <summary>Shapes too large for a cell, and the far background, gather in cells this many times as wide.</summary>
    private const float LargeCellFactor = 6;

    private readonly List<Member> _members = [];
    private readonly Dictionary<(DrawLook, int X, int Z, bool IsLarge), SceneryChunk> _cells = [];

    public List<SceneryChunk> Chunks { get; } = [];

    /// <summary>Changes whenever any chunk does.</summary>
    public int Version { get; private set; }

    /// <summary>Lets go of renderers that are no longer as they were merged. Call it before drawing.</summary>
    public void Refresh()
    {
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            Member member = _members[i];
            if (member.IsUnchanged)
                continue;
            member.Renderer.IsMerged = false;
            _members.RemoveAt(i);
            foreach (SceneryChunk chunk in member.Chunks)
                chunk.Remove(member.Renderer);
            Version++;
        }
    }

    /// <summary>Starts afresh with these renderers as they stand now.</summary>
    public void Merge(IEnumerable<ModelRenderer> renderers)
    {
        foreach (Member member in _members)
            member.Renderer.IsMerged = false;
        _members.Clear();
        _cells.Clear();
        Chunks.Clear();
        Version++;

        foreach (ModelRenderer renderer in renderers)
        {
            if (renderer is { Model: { } model, Material.Blend: Blending.Opaque })
                Add(new Member(renderer, model, DrawLook.Of(renderer), renderer.Transform.LocalToWorld, []));
        }
    }

    private void Add(Member member)
    {
        foreach (PlacedShape local in member.Model.Placed.Where(shape => !shape.Paint.Hidden))
        {
            PlacedShape shape = local.MovedBy(member.Pose);
            Bounds bounds = shape.Bounds;
            bool isLarge =
                MathF.Max(bounds.Size.X, bounds.Size.Z) > CellSize
                || bounds.Center.Length() > CellSize * LargeCellFactor;
            Vector3 cell = Vector3.Round(bounds.Center / (isLarge ? CellSize * LargeCellFactor : CellSize));
            var key = (member.Look, (int)cell.X, (int)cell.Z, isLarge);
            if (!_cells.TryGetValue(key, out SceneryChunk? chunk))
                Chunks.Add(_cells[key] = chunk = new SceneryChunk(member.Look));
            chunk.Add(member.Renderer, shape, bounds);
            member.Chunks.Add(chunk);
        }
        member.Renderer.IsMerged = true;
        _members.Add(member);
    }

    private sealed record Member(
        ModelRenderer Renderer,
        Model Model,
        DrawLook Look,
        Matrix4x4 Pose,
        HashSet<SceneryChunk> Chunks
    )
    {
        public bool IsUnchanged =>
            Renderer.IsActiveAndEnabled
            && Renderer.Model == Model
            && DrawLook.Of(Renderer) == Look
            && Renderer.Transform.LocalToWorld == Pose;
    }
}
