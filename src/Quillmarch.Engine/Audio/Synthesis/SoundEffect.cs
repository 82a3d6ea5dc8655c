namespace Quillmarch.Engine.Audio;

/// <summary>A sound made by adding up layers.</summary>
public sealed class SoundEffect : SoundClip
{
    private const float SeamSeconds = 0.12f;

    public List<SoundLayer> Layers = [];

    /// <summary>Semitones added to every pitch and filter, which makes a variant of an inherited sound.</summary>
    public float Transpose;

    /// <summary>Multiplies every time in the recipe.</summary>
    public float Stretch = 1;

    /// <summary>Saturation of the sum: 1 thickens, 5 growls.</summary>
    public float Drive;

    /// <summary>Above 0, the sound lasts this many seconds and its end runs smoothly into its start.</summary>
    public float Loop;

    public override float Length => Loop > 0 ? Loop * Stretch : LayersEnd() * Stretch + (Reverb > 0 ? Room * 0.7f : 0);

    private float LayersEnd()
    {
        float end = 0;
        foreach (var layer in Layers)
            end = Math.Max(end, layer.End);
        return end;
    }

    private protected override SampleBuffer Synthesise()
    {
        int frames = SampleBuffer.FramesIn(Length);
        int seam = Loop > 0 ? Math.Min(SampleBuffer.FramesIn(SeamSeconds), frames) : 0;
        var sum = new float[frames + seam];
        var synth = new LayerSynth(Name);
        foreach (var layer in Layers)
        {
            if (Loop > 0 && layer.Length is null)
                synth.AddDrone(layer, sum, Transpose, frames);
            else
                synth.Add(layer, sum, Transpose, Stretch);
        }

        Processing.Saturate(sum, Drive);
        Processing.RemoveOffset(sum);
        if (Reverb > 0)
            Reverberator.Add(sum, sum, Reverb, Room, spread: 0);

        if (Loop > 0)
            sum = Processing.CloseLoop(sum, frames);
        else
            Processing.FadeOut(sum, Reverb > 0 ? Room * 0.3f : 0.004f);
        return SampleBuffer.Normalised(Level, sum);
    }
}
