namespace Quillmarch.Engine.Audio;

/// <summary>The raw material of a <see cref="SoundLayer"/>.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,

    /// <summary>The clashing overtones of a struck plate.</summary>
    Metal,

    /// <summary>White noise; has no pitch.</summary>
    Noise,

    /// <summary>Random pops; the pitch is their number per second.</summary>
    Crackle,
}
