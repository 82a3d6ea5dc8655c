using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Audio;

/// <summary>Keeps the mix, in step with the engine's clock, for writing to a file.</summary>
public sealed class SoundRecorder
{
    private readonly List<short> samples = [];
    private Vector2[] frames = [];
    private double owed;

    internal SoundOutput Output { get; } = new();

    /// <summary>Everything recorded so far.</summary>
    public SampleBuffer Take() => new([.. samples], channels: 2);

    internal void Advance(float seconds)
    {
        owed += seconds * (double)SampleBuffer.Rate;
        int count = (int)owed;
        owed -= count;
        if (frames.Length < count)
            frames = new Vector2[count];

        Output.Render(frames.AsSpan(0, count));
        foreach (float sample in MemoryMarshal.Cast<Vector2, float>(frames.AsSpan(0, count)))
            samples.Add((short)(sample * short.MaxValue));
    }
}
