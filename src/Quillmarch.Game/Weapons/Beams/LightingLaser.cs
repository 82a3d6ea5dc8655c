namespace Quillmarch.Game.Weapons;

/// <summary>A beam drawn as a bolt of lightning that keeps changing its shape.</summary>
public sealed class LightingLaser : Laser
{
    public float timeBetweenUpdates = 0.1f;

    /// <summary>How far a knot may stray to the side, and up or down.</summary>
    public float maxLightingWidth = 2;
    public float maxLightingHeight = 2;
    public float knotsPerUnit = 1;
    public int minKnotsCount = 5;
    public int maxKnotsCount = 20;
    public ParticleEmitter? startFX;
    public ParticleEmitter? endFX;

    /// <summary>Seconds after which <see cref="alphaOverLifeTime"/> starts again.</summary>
    public float lifeTime = 2;
    public Curve alphaOverLifeTime = Curve.Constant(1);

    private float timeSinceBorn;
    private float nextShapeTime;

    protected override void InitializeAfterSpawn()
    {
        base.InitializeAfterSpawn();
        (timeSinceBorn, nextShapeTime) = (0, 0);
    }

    protected override void UpdateBeam()
    {
        UpdateLength();
        if (lineRenderer is not { } line)
            return;

        var startPoint = Transform.Position;
        if (Time.Now >= nextShapeTime)
        {
            nextShapeTime = Time.Now + timeBetweenUpdates;
            int knots = Bolt.CountKnots(startPoint, hitPoint, knotsPerUnit, minKnotsCount, maxKnotsCount);
            Bolt.Shape(line, startPoint, hitPoint, knots, new Vector2(maxLightingWidth, maxLightingHeight));
        }

        float lightingAlpha = Bolt.Opacity(alphaOverLifeTime, timeSinceBorn, lifeTime) * alpha;
        timeSinceBorn += Time.Delta;
        line.Points[0] = startPoint;
        line.SetAlpha(lightingAlpha);
        Bolt.Glow(startFX, startPoint, lightingAlpha);
        Bolt.Glow(endFX, hitPoint, lightingAlpha);
    }
}
