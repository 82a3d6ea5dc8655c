namespace Quillmarch.Engine.Graphics;

/// <summary>What shapes must have in common to be drawn together.</summary>
public readonly record struct DrawLook(Material Material, int Layer, bool CastsShadows)
{
    public static DrawLook Of(Renderer renderer) =>
        new(renderer.Material, renderer.Object.Layer, renderer.CastsShadows);
}
