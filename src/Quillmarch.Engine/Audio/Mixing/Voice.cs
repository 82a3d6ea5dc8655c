namespace Quillmarch.Engine.Audio;

/// <summary>One playing of a clip, as the frame loop describes it to the <see cref="SoundOutput"/>.</summary>
/// <param name="Id">Tells this playing from every other.</param>
/// <param name="Frame">Where to begin, if the output was not playing it already.</param>
/// <param name="Gains">Left and right.</param>
internal readonly record struct Voice(
    long Id,
    SampleBuffer Samples,
    double Frame,
    float Pitch,
    bool Loop,
    Vector2 Gains,
    MixerGroup Group
)
{
    /// <summary>Who is kept when there are too many: the music and the interface, then the loudest.</summary>
    public float Importance => Gains.X + Gains.Y + (Group == MixerGroup.Effects ? 0 : 100);
}
