namespace Playtest;

/// <summary>How loud a stretch of sound is, in decibels below full scale.</summary>
/// <param name="LoudnessDb">The mean power.</param>
/// <param name="ClippedSamples">Those at full scale that follow another: a peak with its top cut off.</param>
public sealed record Levels(double Seconds, double PeakDb, double LoudnessDb, int ClippedSamples)
{
    public static Levels Of(SampleBuffer samples)
    {
        var data = samples.Data;
        var (peak, energy, clipped) = (0, 0.0, 0);
        for (int i = 0; i < data.Length; i++)
        {
            int height = Math.Abs((int)data[i]);
            peak = Math.Max(peak, height);
            energy += height * height;
            if (height >= short.MaxValue && i >= samples.Channels && data[i - samples.Channels] == data[i])
                clipped++;
        }

        return new Levels(
            Math.Round((double)samples.Frames / SampleBuffer.Rate, 2),
            Decibels(peak),
            Decibels(Math.Sqrt(energy / Math.Max(data.Length, 1))),
            clipped
        );
    }

    /// <summary>Silence counts as one step high, which keeps the figure finite.</summary>
    private static double Decibels(double height) =>
        Math.Round(20 * Math.Log10(Math.Max(height, 1) / short.MaxValue), 1);
}
