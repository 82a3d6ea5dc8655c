namespace Quillmarch.Engine.Audio;

/// <summary>A room: parallel damped echoes, smeared by all-pass stages.</summary>
internal static class Reverberator
{
    // In samples, and with no common factors, so that the echoes never pile up into a tone.
    private static ReadOnlySpan<int> Echoes => [1129, 1283, 1427, 1553, 1747, 1949];
    private static ReadOnlySpan<int> Smears => [241, 353, 571];

    /// <summary>Adds the room's answer to <paramref name="input"/>; another <paramref name="spread"/> gives the other ear's.</summary>
    public static void Add(float[] input, float[] output, float amount, float seconds, int spread)
    {
        var wet = new float[input.Length];
        foreach (int echo in Echoes)
        {
            var line = new float[echo + spread];
            float feedback = MathF.Pow(0.001f, line.Length / (Math.Max(seconds, 0.01f) * SampleBuffer.Rate));
            float dulled = 0;
            for (int i = 0, at = 0; i < input.Length; i++, at = at + 1 == line.Length ? 0 : at + 1)
            {
                dulled += (line[at] - dulled) * 0.55f;
                line[at] = input[i] + dulled * feedback + 1e-18f;
                wet[i] += dulled;
            }
        }

        foreach (int smear in Smears)
        {
            var line = new float[smear + spread];
            for (int i = 0, at = 0; i < wet.Length; i++, at = at + 1 == line.Length ? 0 : at + 1)
            {
                float delayed = line[at];
                line[at] = wet[i] + delayed * 0.6f;
                wet[i] = delayed - line[at] * 0.6f;
            }
        }

        Processing.Add(wet, output, 0, amount * 0.3f);
    }
}
