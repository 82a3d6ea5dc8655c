/*
 * Measures each sample as it enters a delay of 96 samples and eases the gain down before it comes
 * out. Delay, gain and hold carry over between calls, so an instance must be given one stream in
 * order.
 */
namespace Quillmarch.Engine.Audio;

/// <summary>Turns the mix down just enough that it never clips, looking a moment ahead so that it does so smoothly.</summary>
internal sealed class Limiter
{
    private const float Ceiling = 0.95f;
    private const int LookAhead = 96;
    private const float Attack = 8f / LookAhead;
    private const float Recovery = 1f / (0.2f * SampleBuffer.Rate);

    private readonly Vector2[] delayed = new Vector2[LookAhead];
    private int place,
        hold;
    private float wanted = 1,
        gain = 1;

    public void Apply(Span<Vector2> mix)
    {
        foreach (ref var sample in mix)
        {
            float peak = Math.Max(Math.Abs(sample.X), Math.Abs(sample.Y));
            // A peak of 1.9 makes wanted 0.5. The hold of 384 samples outlasts the delay, so
            // recovery cannot start before the peak is out.
            if (peak * wanted > Ceiling)
                (wanted, hold) = (Ceiling / peak, LookAhead * 4);
            else if (hold > 0)
                hold--;
            else
                wanted += (1 - wanted) * Recovery;

            // Closes a twelfth of the gap per sample, leaving under 0.1% after 96.
            gain += (wanted - gain) * Attack;
            (sample, delayed[place]) = (Vector2.Clamp(delayed[place] * gain, -Vector2.One, Vector2.One), sample);
            place = (place + 1) % LookAhead;
        }
    }
}
