namespace Quillmarch.Engine.UI;

/// <summary>One colour of a vector sprite. Its paths apply in the order they are declared here.</summary>
public sealed class SpriteLayer
{
    public VectorPath? Fill;
    public VectorPath? Stroke;

    /// <summary>Shapes taken out again.</summary>
    public VectorPath? Cut;

    /// <summary>Lines taken out again.</summary>
    public VectorPath? Score;

    /// <summary>The thickness of stroked and scored lines.</summary>
    public float Width = 2;

    /// <summary>Multiplied by the picture's colour.</summary>
    public Color Color = Color.White;

    /// <summary>Draws the layer at so many pixels per grid unit, with the grid's origin at a pixel.</summary>
    public void Draw(Stencil stencil, float scale, Vector2 origin)
    {
        stencil.Fill(Scaled(Fill), inside: true);
        stencil.Stroke(Scaled(Stroke), Width * scale, inside: true);
        stencil.Fill(Scaled(Cut), inside: false);
        stencil.Stroke(Scaled(Score), Width * scale, inside: false);

        List<List<Vector2>> Scaled(VectorPath? path) =>
            path?.Lines.ConvertAll(line => line.ConvertAll(point => origin + point * scale)) ?? [];
    }
}
