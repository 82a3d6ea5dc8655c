namespace Quillmarch.Engine.Graphics;

/// <summary>Something drawn with a material for as long as it is enabled.</summary>
public abstract class Renderer : Component
{
    private Material? _material;

    /// <summary>
    /// The material in use, which other renderers may share. Once <see cref="OwnMaterial"/> has been asked for, this is
    /// that copy, so saving it and putting it back later keeps its colours.
    /// </summary>
    [Authored]
    public Material Material
    {
        get => _material ?? DefaultMaterial;
        set => _material = value;
    }

    /// <summary>A material that only this renderer uses, copied from the current one when first needed.</summary>
    public Material OwnMaterial => Material.Owner == this ? Material : Material = Material.CopyFor(this);

    [Authored]
    public bool CastsShadows { get; set; } = true;

    /// <summary>A box in world space around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    private protected virtual Material DefaultMaterial => Graphics.DefaultMaterial;
}
