namespace Quillmarch.Engine.Audio;

/// <summary>One strand of a sound: a wave, shaped by filters and an envelope, struck once or several times.</summary>
public sealed class SoundLayer
{
    private const float DefaultLength = 0.25f;

    public Wave Wave;
    public Sweep Pitch = new() { Points = [440] };

    /// <summary>The layer's peak, relative to the other layers, whatever its filters take away.</summary>
    public float Gain = 1;

    /// <summary>Seconds before the first strike.</summary>
    public float Start;

    /// <summary>Seconds a strike lasts. Unset, it is a steady drone in a loop, and the note's length in music.</summary>
    public float? Length;

    /// <summary>Seconds to swell to full height.</summary>
    public float Attack = 0.002f;

    /// <summary>How steeply it dies away after the attack: 0 holds to the end, 4 rings, 10 snaps.</summary>
    public float Decay = 4;

    /// <summary>Seconds of fading at the very end.</summary>
    public float Release = 0.02f;

    /// <summary>Filters that keep what is below, above or around a frequency.</summary>
    public Sweep? Low,
        High,
        Band;

    /// <summary>Sharpness of the filters: 0.7 is plain, 8 whistles.</summary>
    public float Resonance = 0.8f;

    /// <summary>Vowels (a, e, i, o, u) that a mouth moves through over the length.</summary>
    public string Vowels = "";

    /// <summary>Frequency modulation: the modulator's ratio to the pitch, and its depth, which follows the envelope.</summary>
    public Vector2 Fm;

    /// <summary>Rate in hertz and depth in semitones.</summary>
    public Vector2 Vibrato;

    /// <summary>Rate in hertz and depth, 0 to 1.</summary>
    public Vector2 Tremolo;

    /// <summary>Above 0, two more copies of the wave sound this many semitones to either side.</summary>
    public float Detune;

    /// <summary>Saturation: 1 thickens, 5 growls.</summary>
    public float Drive;

    /// <summary>The number of strikes, when <see cref="Notes"/> is empty.</summary>
    public int Strikes = 1;

    /// <summary>One strike for each entry, raised by that many semitones.</summary>
    public List<float> Notes = [];

    /// <summary>Seconds between strikes; 0 makes a chord of the notes.</summary>
    public float Every;

    /// <summary>The height of each strike relative to the one before.</summary>
    public float Falloff = 1;

    internal int StrikeCount => Notes.Count > 0 ? Notes.Count : Strikes;
    internal float StrikeLength => Length ?? DefaultLength;
    internal float End => Start + Every * (StrikeCount - 1) + StrikeLength;

    internal float Envelope(float time, float length)
    {
        float attack = Math.Min(Attack, length);
        float height =
            time < attack ? time / attack : MathF.Exp(-Decay * (time - attack) / Math.Max(length - attack, 1e-4f));
        return height * Mix.Clamp01((length - time) / Math.Max(Release, 1e-4f));
    }
}
