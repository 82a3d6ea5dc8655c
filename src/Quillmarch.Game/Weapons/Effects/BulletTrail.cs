namespace Quillmarch.Game.Weapons;

/// <summary>
/// What a projectile leaves behind: a line from where it started, a trail or particles. Its owner moves it along and
/// lets it fade, after which it returns to the pool.
/// </summary>
public sealed class BulletTrail : Component
{
    /// <summary>The line's colours at the muzzle and at the projectile.</summary>
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float fadeTime = 1;

    private Line? _lineRenderer;
    private float? timeSinceFadeStarted;

    public Vector3 startPoint { get; set; }

    public void StartFade()
    {
        timeSinceFadeStarted = 0;
        Pool.Despawn(Object, fadeTime);
    }

    protected override void OnWake() => _lineRenderer = Get<Line>();

    protected override void OnSpawned()
    {
        startPoint = Transform.Position;
        timeSinceFadeStarted = null;
        Get<Trail>()?.Clear();
        Get<ParticleEmitter>()?.Emitting = true;
        Draw();
    }

    protected override void OnLateUpdate()
    {
        Draw();
        timeSinceFadeStarted += Time.Delta;
    }

    private void Draw()
    {
        if (_lineRenderer is not { } line)
            return;

        float opacity = 1 - Mix.InverseLerp(0, fadeTime, timeSinceFadeStarted ?? 0);
        (line.Points[0], line.Points[1]) = (startPoint, Transform.Position);
        line.StartColor = startColor with { A = startColor.A * opacity };
        line.EndColor = endColor with { A = endColor.A * opacity };
    }
}
