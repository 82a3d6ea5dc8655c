namespace Quillmarch.Engine.Graphics;

/// <summary>A strip drawn through a row of points: the base of lines, trails and ribbons.</summary>
public abstract class Stroke : Renderer
{
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public float Width = 0.2f;

    /// <summary>The width at the end, as a share of the width at the start.</summary>
    public float Taper = 1;

    /// <summary>The length of one repeat of the texture; 0 stretches it over the whole stroke.</summary>
    public float TileLength;

    public override Bounds Bounds
    {
        get
        {
            Vector3 min = Count > 0 ? PointAt(0) : Transform.Position;
            Vector3 max = min;
            for (int i = 1; i < Count; i++)
                (min, max) = (Vector3.Min(min, PointAt(i)), Vector3.Max(max, PointAt(i)));
            return new Bounds(min - new Vector3(Width), max + new Vector3(Width));
        }
    }

    private protected override Material DefaultMaterial => Graphics.DefaultStrokeMaterial;
    private protected abstract int Count { get; }

    /// <summary>Sets the opacity of both ends, keeping their colours.</summary>
    public void SetAlpha(float alpha) =>
        (StartColor, EndColor) = (StartColor with { A = alpha }, EndColor with { A = alpha });

    public void Draw(EffectMesh mesh)
    {
        Material material = Material;
        mesh.Use(material);
        StripEdge previous = default;
        float distance = 0;
        for (int i = 0; i < Count; i++)
        {
            Vector3 point = PointAt(i);
            distance += i == 0 ? 0 : Vector3.Distance(point, PointAt(i - 1));
            float progress = ProgressAt(i);
            Vector3 side = HalfSideAt(i, mesh.Eye) * float.Lerp(1, Taper, progress);
            float along =
                (TileLength > 0 ? distance / TileLength : progress) * material.TextureScale.X
                + material.TextureOffset.X;
            var edge = new StripEdge(point - side, point + side, along, Mix.Lerp(StartColor, EndColor, progress));
            if (i > 0)
                mesh.AddQuad(previous, edge);
            previous = edge;
        }
    }

    internal virtual void Advance(float seconds) { }

    protected override void OnEnable() => Graphics.Strokes.Add(this);

    protected override void OnDisable() => Graphics.Strokes.Remove(this);

    /// <summary>In world space.</summary>
    private protected abstract Vector3 PointAt(int index);

    /// <summary>0 at the start, 1 at the end.</summary>
    private protected abstract float ProgressAt(int index);

    /// <summary>From a point to the strip's edge. Unless overridden, the strip turns to face the eye.</summary>
    private protected virtual Vector3 HalfSideAt(int index, Vector3 eye)
    {
        Vector3 heading = PointAt(Math.Min(index + 1, Count - 1)) - PointAt(Math.Max(index - 1, 0));
        return Vector3.Cross(heading, eye - PointAt(index)).Normalized * (Width / 2);
    }
}
