namespace Quillmarch.Engine.Audio;

/// <summary>A frequency in hertz: one number, or a list that is glided through evenly over a layer's length.</summary>
public sealed class Sweep
{
    [Shorthand]
    public List<float> Points = [];

    internal float At(float progress)
    {
        if (Points.Count < 2)
            return Points.Count == 0 ? 0 : Points[0];

        float place = Mix.Clamp01(progress) * (Points.Count - 1);
        int index = Math.Min((int)place, Points.Count - 2);
        float from = Math.Max(Points[index], 0.01f);
        return from * MathF.Pow(Math.Max(Points[index + 1], 0.01f) / from, place - index);
    }
}
