namespace Quillmarch.Game.Weapons;

/// <summary>What the two kinds of lightning share: the jagged line, and the glow at either end.</summary>
internal static class Bolt
{
    public static int CountKnots(Vector3 start, Vector3 end, float knotsPerUnit, int min, int max) =>
        Math.Max(Math.Min((int)(Vector3.Distance(start, end) * knotsPerUnit), max), Math.Max(min, 2));

    /// <param name="jitter">How far a knot may stray to the side, and up or down.</param>
    public static void Shape(Line line, Vector3 start, Vector3 end, int knots, Vector2 jitter)
    {
        var random = line.Engine.Random;
        var step = (end - start) / (knots - 1);
        var side = Vector3.Cross(step, Vector3.Up).Normalized * jitter.X;
        var rise = Vector3.Cross(step, side).Normalized * jitter.Y;
        line.PointCount = knots;
        for (int i = 1; i < knots - 1; i++)
            line.Points[i] = start + step * i + side * random.Range(-1f, 1f) + rise * random.Range(-1f, 1f);
        (line.Points[0], line.Points[^1]) = (start, end);
    }

    public static void Glow(ParticleEmitter? effect, Vector3 position, float alpha)
    {
        effect?.Transform.Position = position;
        effect?.Color = effect.Color with { A = alpha };
    }

    /// <summary>The curve is read by seconds, and held from the first second on.</summary>
    public static float Opacity(Curve alphaOverLifeTime, float age, float lifeTime) =>
        alphaOverLifeTime.Evaluate(Mix.Clamp01(age % lifeTime));
}
