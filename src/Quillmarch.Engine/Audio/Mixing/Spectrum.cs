namespace Quillmarch.Engine.Audio;

/// <summary>The latest samples of the left channel, analysed on request. Unlocked: a torn read only blurs a debugging view.</summary>
internal sealed class Spectrum
{
    private const int Window = 512;

    private readonly float[] recent = new float[Window];
    private int oldest;

    public void Hear(ReadOnlySpan<Vector2> frames)
    {
        foreach (var frame in frames)
        {
            recent[oldest] = frame.X;
            oldest = (oldest + 1) % Window;
        }
    }

    public void Read(Span<float> bands)
    {
        int start = oldest;
        for (int band = 0; band < bands.Length; band++)
        {
            var turn = Complex.FromPolarCoordinates(1, Math.PI * band / bands.Length);
            var sum = Complex.Zero;
            for (int i = 0; i < Window; i++)
                sum = sum * turn + recent[(start + i) % Window];
            bands[band] = (float)sum.Magnitude * 2 / Window;
        }
    }
}
