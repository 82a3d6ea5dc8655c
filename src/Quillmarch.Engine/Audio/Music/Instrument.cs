namespace Quillmarch.Engine.Audio;

/// <summary>The sound of a part in a <see cref="MusicTrack"/>.</summary>
public sealed class Instrument : DataAsset
{
    /// <summary>Written as they sound for the note A4, which is also what a drum hit plays.</summary>
    public List<SoundLayer> Layers = [];

    /// <summary>One note, <paramref name="semitones"/> above A4, with a peak of 1.</summary>
    internal float[] Play(int semitones, float seconds)
    {
        var note = new float[SampleBuffer.FramesIn(Layers.Max(layer => EndOf(layer, seconds)))];
        var synth = new LayerSynth(Name);
        foreach (var layer in Layers)
            synth.Add(layer, note, semitones, stretch: 1, held: seconds + layer.Release);

        float peak = Processing.Peak(note);
        foreach (ref float sample in note.AsSpan())
            sample /= peak;
        return note;
    }

    private static float EndOf(SoundLayer layer, float seconds) =>
        layer.Length is null ? layer.End - layer.StrikeLength + seconds + layer.Release : layer.End;
}
