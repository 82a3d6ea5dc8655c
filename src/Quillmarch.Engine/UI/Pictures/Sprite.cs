namespace Quillmarch.Engine.UI;

/// <summary>A picture for widgets: vector shapes, or a view of a model.</summary>
public sealed class Sprite : DataAsset
{
    /// <summary>The grid that the paths are drawn on, with y running down.</summary>
    public Vector2 Size = new(24);

    /// <summary>Texels along the longer side of each layer's distance field. Raise it for large, detailed pictures.</summary>
    public int Resolution = 72;

    /// <summary>Drawn in order, each above the last.</summary>
    [Shorthand]
    public List<SpriteLayer> Layers = [];

    /// <summary>The template whose model is shown instead of layers.</summary>
    public Template? Template;

    /// <summary>A bare model to show instead of layers.</summary>
    public Model? Model;

    /// <summary>How the model is seen.</summary>
    public IconView? View;
}
