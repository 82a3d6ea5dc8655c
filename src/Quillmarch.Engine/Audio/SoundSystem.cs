using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Audio;

/// <summary>Keeps the time of every playing source and, once something listens, decides what is heard.</summary>
public sealed class SoundSystem(GameEngine engine) : EngineSystem(engine)
{
    private const float Inaudible = 0.004f;

    private readonly List<Voice> voices = [];
    private readonly HashSet<SoundClip> synthesising = [];
    private SoundOutput? output;
    private SoundRecorder? recorder;
    private long lastVoiceId;

    public MixingDesk Desk { get; } = new();

    internal List<SoundSource> Playing { get; } = [];
    internal List<SoundListener> Listeners { get; } = [];

    /// <summary>Apart from the engine's generator, so that retuning a sound never changes a seeded match.</summary>
    internal RandomSource Chance { get; } = new(1);

    /// <summary>Starts mixing for a sound device. The effects are made in the background now, the music when played.</summary>
    public SoundOutput OpenOutput()
    {
        var effects = Engine.Content.All<SoundEffect>().ToList();
        Task.Run(() => effects.ForEach(effect => effect.Samples()));
        recorder = null;
        return output = new SoundOutput();
    }

    /// <summary>Starts mixing into memory instead of for a device. Clips are then made on the spot.</summary>
    public SoundRecorder Record()
    {
        recorder = new SoundRecorder();
        output = recorder.Output;
        return recorder;
    }

    /// <summary>The strength of each of a row of even frequency bands in what the left ear hears; 0 with no device.</summary>
    public void ReadSpectrum(Span<float> bands)
    {
        bands.Clear();
        output?.Spectrum.Read(bands);
    }

    protected internal override void EndFrame()
    {
        float seconds = Engine.Time.UnscaledDelta;
        Desk.Advance(seconds);

        // A source that was played while its object was being destroyed has already had its disable callback.
        for (int i = Playing.Count - 1; i >= 0; i--)
            if (!Playing[i].IsActiveAndEnabled)
                Playing[i].Stop();

        if (output is not null)
            Submit(output);
        recorder?.Advance(seconds);

        // A clip that is still being made waits at its start, so that none of it is lost.
        for (int i = Playing.Count - 1; i >= 0; i--)
            if (output is null || Playing[i].Clip!.Ready is not null)
                Playing[i].Advance(seconds);
    }

    internal long NextVoiceId() => ++lastVoiceId;

    private void Submit(SoundOutput target)
    {
        var ears = Listeners.Count > 0 ? Listeners[^1].Transform : null;
        voices.Clear();
        foreach (var source in Playing)
        {
            if (SamplesOf(source.Clip!) is not { } samples)
                continue;

            var voice = source.Describe(samples, ears);
            if (voice.Gains.X + voice.Gains.Y > Inaudible)
                voices.Add(voice);
        }

        if (voices.Count > SoundOutput.MaxVoices)
        {
            voices.Sort(static (a, b) => (b.Importance, b.Id).CompareTo((a.Importance, a.Id)));
            CollectionsMarshal.SetCount(voices, SoundOutput.MaxVoices);
        }

        target.Submit(CollectionsMarshal.AsSpan(voices), Desk);
    }

    private SampleBuffer? SamplesOf(SoundClip clip)
    {
        if (recorder is not null)
            return clip.Samples();

        if (clip.Ready is null && synthesising.Add(clip))
            Task.Run(clip.Samples);
        return clip.Ready;
    }
}
