/*
 * While enabled, compares the average frame rate since the last reading with a band round the
 * target, and moves the scale by at most one step each time.
 */
namespace Quillmarch.Game.Core;

/// <summary>Lowers and raises the resolution of the 3D view to hold a frame rate.</summary>
public sealed class PerformanceManager : Component
{
    private const float resolutionScaleStep = 0.05f;
    private const float minResolutionScale = 0.4f;

    public float timeBetweenUpdates = 0.5f;
    public float targetFPS = 45;

    private readonly FrameRateMeter meter = new();
    private float currentResolutionScale = 1;

    protected override void OnEnable() => Every(timeBetweenUpdates, Evaluate);

    protected override void OnDisable() => StopAllRoutines();

    private void Evaluate()
    {
        // A target of 45 gives a band from 40.5 to 49.5, in which the scale rests instead of
        // swinging between steps.
        float fps = meter.Take(Time),
            minFps = targetFPS * 0.9f,
            maxFps = targetFPS * 1.1f;
        float step =
            fps < minFps ? -resolutionScaleStep
            : fps > maxFps ? resolutionScaleStep
            : 0;
        float scale = Math.Clamp(currentResolutionScale + step, minResolutionScale, 1);
        // At either limit the clamped scale equals the current one, so nothing is sent.
        if (scale != currentResolutionScale)
            GameManager.SetScreenResolutionScale(currentResolutionScale = scale);
    }
}
