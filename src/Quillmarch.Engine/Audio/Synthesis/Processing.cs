namespace Quillmarch.Engine.Audio;

/// <summary>Operations on whole runs of samples.</summary>
internal static class Processing
{
    /// <summary>The height of the loudest sample; never 0, so it can be divided by.</summary>
    public static float Peak(float[] samples)
    {
        float peak = 1e-6f;
        foreach (float sample in samples)
            peak = Math.Max(peak, Math.Abs(sample));
        return peak;
    }

    /// <summary>Adds as much of <paramref name="samples"/> as fits.</summary>
    public static void Add(ReadOnlySpan<float> samples, Span<float> sum, int start, float gain)
    {
        int count = Math.Min(samples.Length, sum.Length - start);
        for (int i = 0; i < count; i++)
            sum[start + i] += samples[i] * gain;
    }

    public static void Saturate(float[] samples, float drive)
    {
        if (drive <= 0)
            return;

        float gain = drive / Peak(samples);
        foreach (ref float sample in samples.AsSpan())
            sample = MathF.Tanh(sample * gain);
    }

    /// <summary>Removes what is too low to hear and would only use up headroom.</summary>
    public static void RemoveOffset(Span<float> samples)
    {
        Filter filter = default;
        filter.Tune(24, 0.7f);
        foreach (ref float sample in samples)
            sample = filter.High(sample);
    }

    public static void FadeOut(Span<float> samples, float seconds)
    {
        int count = Math.Min(SampleBuffer.FramesIn(seconds), samples.Length);
        for (int i = 0; i < count; i++)
            samples[^(i + 1)] *= (float)i / count;
    }

    /// <summary>Cuts the samples to <paramref name="frames"/>, fading what lies beyond into the start.</summary>
    public static float[] CloseLoop(float[] samples, int frames)
    {
        int seam = samples.Length - frames;
        for (int i = 0; i < seam; i++)
            samples[i] = Mix.Lerp(samples[frames + i], samples[i], (float)i / seam);
        return samples[..frames];
    }
}
