namespace Quillmarch.Game.Weapons;

/// <summary>A pooled bolt of lightning between two points or two objects. Set its ends after taking it from the pool.</summary>
public sealed class Lighting : Component
{
    public float timeBetweenUpdates = 0.1f;

    /// <summary>How far a knot may stray to the side, and up or down.</summary>
    public float maxWidth = 2;
    public float maxHeight = 2;
    public float knotsPerUnit = 1;
    public int minKnotsCount = 5;
    public int maxKnotsCount = 20;
    public Vector3 startPoint;
    public Vector3 endPoint;

    /// <summary>While both exist, the ends follow them, each at its offset.</summary>
    public Transform? startTransform;
    public Transform? endTransform;
    public Vector3 startOffset = Vector3.Up;
    public Vector3 endOffset = Vector3.Up;
    public ParticleEmitter? startFX;
    public ParticleEmitter? endFX;
    public float lifeTime = 2;
    public bool isInfinite;
    public Curve alphaOverLifeTime = Curve.Constant(1);
    public float timeSinceBirth;

    private Line lineRenderer = null!;
    private float nextShapeTime;

    protected override void OnWake() => lineRenderer = Require<Line>();

    protected override void OnEnable() => nextShapeTime = 0;

    protected override void OnSpawned() => timeSinceBirth = 0;

    protected override void OnLateUpdate()
    {
        if (Time.Now >= nextShapeTime)
            Reshape();

        float alpha = Bolt.Opacity(alphaOverLifeTime, timeSinceBirth, lifeTime);
        lineRenderer.SetAlpha(alpha);
        Bolt.Glow(startFX, startPoint, alpha);
        Bolt.Glow(endFX, endPoint, alpha);
        timeSinceBirth += Time.Delta;
        if (!isInfinite && timeSinceBirth >= lifeTime)
            Pool.Despawn(Object);
    }

    private void Reshape()
    {
        nextShapeTime = Time.Now + timeBetweenUpdates;
        if (startTransform.Exists() && endTransform.Exists())
            (startPoint, endPoint) = (startTransform.Position + startOffset, endTransform.Position + endOffset);

        int knots = Bolt.CountKnots(startPoint, endPoint, knotsPerUnit, minKnotsCount, maxKnotsCount);
        Bolt.Shape(lineRenderer, startPoint, endPoint, knots, new Vector2(maxWidth, maxHeight));
    }
}
