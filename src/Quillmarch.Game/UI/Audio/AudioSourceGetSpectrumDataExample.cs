namespace Quillmarch.Game.UI;

/// <summary>For debugging: draws the spectrum of what is being heard with the line beside it, one unit wide and high.</summary>
public sealed class AudioSourceGetSpectrumDataExample : Component
{
    private const int Bands = 256;

    /// <summary>The powers of ten between the bottom of the graph and its top.</summary>
    private const float Decades = 5;

    private readonly float[] _spectrum = new float[Bands];

    protected override void OnUpdate()
    {
        if (!TryGet(out Line? line))
            return;

        Engine.Audio.ReadSpectrum(_spectrum);
        line.PointCount = Bands;
        for (int band = 0; band < Bands; band++)
        {
            float height = Mix.Clamp01(1 + MathF.Log10(_spectrum[band] + 1e-9f) / Decades);
            line.Points[band] = new Vector3((float)band / (Bands - 1), height, 0);
        }
    }
}
