namespace Quillmarch.Engine.Graphics;

/// <summary>Draws one model at its object's pose.</summary>
public sealed class ModelRenderer : Renderer
{
    [Authored, Shorthand]
    public Model? Model { get; set; }

    /// <summary>True while the <see cref="Scenery"/> draws this model as part of its chunks.</summary>
    public bool IsMerged { get; internal set; }

    public override Bounds Bounds => (Model?.Bounds ?? default).Transformed(Transform.LocalToWorld);

    protected override void OnEnable() => Graphics.Models.Add(this);

    protected override void OnDisable() => Graphics.Models.Remove(this);
}
