namespace Quillmarch.Engine.Graphics;

/// <summary>Draws one model at its object's pose.</summary>
public sealed class ModelRenderer : Renderer, IRenewable
{
    [Authored, Shorthand]
    public Model? Model { get; set; }

    /// <summary>True while the <see cref="Scenery"/> draws this model as part of its chunks.</summary>
    public bool IsMerged { get; internal set; }

    public override Bounds Bounds => (Model?.Bounds ?? default).Transformed(Transform.LocalToWorld);

    // What it draws and with what are authored, and so are the template's again; only scenery is ever merged.
    void IRenewable.Renew() => LetOwnCopyBeReused();

    protected override void OnEnable() => Graphics.Models.Add(this);

    protected override void OnDisable() => Graphics.Models.Remove(this);
}
