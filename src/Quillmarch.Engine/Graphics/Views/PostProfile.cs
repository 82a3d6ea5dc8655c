namespace Quillmarch.Engine.Graphics;

/// <summary>The finish put on the picture of cameras that have post-processing on.</summary>
public sealed class PostProfile : DataAsset
{
    /// <summary>Strength of the halo around glowing things.</summary>
    public float Glow = 1;

    /// <summary>How much darker the corners are, 0..1.</summary>
    public float Vignette = 0.2f;
    public float Saturation = 1.06f;
    public float Contrast = 1.02f;
}
