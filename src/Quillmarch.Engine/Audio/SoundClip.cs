namespace Quillmarch.Engine.Audio;

/// <summary>Something a <see cref="SoundSource"/> can play. Its samples are synthesised only when it is to be heard.</summary>
public abstract class SoundClip : DataAsset
{
    private readonly Lock gate = new();
    private volatile SampleBuffer? samples;

    /// <summary>The height of the loudest sample, 0 to 1.</summary>
    public float Level = 0.6f;

    /// <summary>How much of the room is heard, 0 to 1.</summary>
    public float Reverb;

    /// <summary>Seconds that the room rings for.</summary>
    public float Room = 0.8f;

    /// <summary>Seconds at pitch 1.</summary>
    public abstract float Length { get; }

    /// <summary>The samples if they have been made already.</summary>
    internal SampleBuffer? Ready => samples;

    /// <summary>The samples, made on this thread if need be.</summary>
    public SampleBuffer Samples()
    {
        lock (gate)
            return samples ??= Synthesise();
    }

    private protected abstract SampleBuffer Synthesise();
}
