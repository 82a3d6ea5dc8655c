namespace Quillmarch.Game.Vehicle;

/// <summary>A status effect whose particles grow with its strength.</summary>
public abstract class SwellingBuff : NetBuff
{
    public float minSize = 1;
    public float maxSize = 5;
    public float minRate = 5;
    public float maxRate = 40;
    public float minRadius = 0.01f;
    public float maxRadius = 3;

    protected void Swell(ParticleEmitter? effect, float strength)
    {
        effect?.Rate = Mix.Lerp(minRate, maxRate, strength);
        effect?.Size = Mix.Lerp(minSize, maxSize, strength);
        effect?.Radius = Mix.Lerp(minRadius, maxRadius, strength);
    }

    /// <summary>Full strength until the last second, in which the effect dwindles and fades.</summary>
    protected void SwellBySecondsLeft(ParticleEmitter? effect)
    {
        Swell(effect, SecondsLeft);
        effect?.Color.A = Mix.Clamp01(SecondsLeft);
    }
}
