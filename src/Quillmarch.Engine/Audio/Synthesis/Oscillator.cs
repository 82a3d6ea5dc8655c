namespace Quillmarch.Engine.Audio;

/// <summary>Produces a <see cref="Wave"/> sample by sample.</summary>
internal struct Oscillator(Wave wave, RandomSource random, double phase)
{
    private static ReadOnlySpan<float> MetalOvertones => [1, 1.47f, 2.09f, 2.56f, 3.39f, 4.83f];

    private double cycles = phase;
    private float pop;

    /// <summary>Advances by <paramref name="step"/> cycles; <paramref name="fm"/> is the modulator's ratio and depth.</summary>
    public float Next(float step, Vector2 fm)
    {
        cycles += step;
        double bent = fm.Y == 0 ? cycles : cycles + Sine(cycles * fm.X) * fm.Y / MathF.Tau;
        float t = Fraction(bent);
        switch (wave)
        {
            case Wave.Sine:
                return Sine(bent);
            case Wave.Triangle:
                return 4 * Math.Abs(Fraction(bent + 0.75) - 0.5f) - 1;
            case Wave.Saw:
                return 2 * t - 1 - Corner(t, step);
            case Wave.Square:
                return (t < 0.5f ? 1 : -1) + Corner(t, step) - Corner(Fraction(bent + 0.5), step);
            case Wave.Metal:
                float sum = 0;
                foreach (float overtone in MetalOvertones)
                    sum += overtone * step < 0.5f ? Sine(bent * overtone) / overtone : 0;
                return sum;
            case Wave.Crackle:
                pop = random.Range(0f, 1f) < step ? random.Range(0.2f, 1f) : pop * 0.985f + 1e-12f;
                return pop * random.Range(-1f, 1f);
            default:
                return random.Range(-1f, 1f);
        }
    }

    public static float Sine(double cycles) => MathF.Sin(MathF.Tau * Fraction(cycles));

    private static float Fraction(double value) => (float)(value - Math.Floor(value));

    // Rounds off a wave's jump, which would otherwise fold back as tones that are not in the sound.
    private static float Corner(float t, float step)
    {
        if (t < step)
            return -(t / step - 1) * (t / step - 1);
        return t > 1 - step ? ((t - 1) / step + 1) * ((t - 1) / step + 1) : 0;
    }
}
