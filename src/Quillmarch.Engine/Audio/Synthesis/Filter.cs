namespace Quillmarch.Engine.Audio;

/// <summary>A two-pole state-variable filter, which stays stable however fast it is swept.</summary>
internal struct Filter
{
    private float damping,
        a1,
        a2,
        a3,
        state1,
        state2;

    public void Tune(float frequency, float resonance)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(frequency, 10, SampleBuffer.Rate * 0.47f) / SampleBuffer.Rate);
        damping = 1 / Math.Max(resonance, 0.1f);
        a1 = 1 / (1 + g * (g + damping));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Low(float input) => Step(input).Low;

    public float Band(float input) => Step(input).Band * damping;

    public float High(float input)
    {
        var (low, band) = Step(input);
        return input - damping * band - low;
    }

    private (float Low, float Band) Step(float input)
    {
        // The tiny offset keeps the state clear of denormal numbers, which are slow, during silence.
        float difference = input + 1e-18f - state2;
        float band = a1 * state1 + a2 * difference;
        float low = state2 + a2 * state1 + a3 * difference;
        state1 = 2 * band - state1;
        state2 = 2 * low - state2;
        return (low, band);
    }
}
