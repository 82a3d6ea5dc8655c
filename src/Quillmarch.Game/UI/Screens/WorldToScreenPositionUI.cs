/*
 * Projects the target onto the screen late in the frame and places a widget accordingly. A target
 * in view moves the main widget onto it. One out of view sends that widget far off the screen or,
 * with offScreenDisplay set, has PlaceAtBorder move the second picture to the edge.
 */
namespace Quillmarch.Game.UI;

/// <summary>Keeps its widget over a point of the world, or a second picture at the screen's edge towards that point.</summary>
public sealed class WorldToScreenPositionUI : Component
{
    private static readonly Vector2 OutOfSight = new(-1000);

    public Transform? targetTransform;
    public bool offScreenDisplay;
    public Picture? offScreenDisplayImage;
    public Camera? cameraToUse;

    private Widget _rectTransform = null!;
    /// <summary>
    /// Lets OnLateUpdate place the widget at most once for each OnUpdate.
    /// </summary>
    private bool ready = true;

    /// <summary>After the cameras have moved.</summary>
    protected override int LateOrder => 1000;

    protected override void OnStart() => _rectTransform = Widget.Of(Object);

    protected override void OnUpdate() => ready = true;

    protected override void OnLateUpdate()
    {
        if (cameraToUse.OrNull() is not { IsActiveAndEnabled: true })
            cameraToUse = Graphics.MainCamera;
        if (!ready || cameraToUse is null || !targetTransform.Exists())
            return;

        ready = false;
        var screen = Graphics.ScreenSize;
        var point = cameraToUse.WorldToScreen(targetTransform.Position);
        if (point is { X: >= 0, Y: >= 0, Z: >= 0 } && point.X < screen.X && point.Y < screen.Y)
            _rectTransform.ScreenPosition = new Vector2(point.X, point.Y);
        else if (!offScreenDisplay)
            _rectTransform.ScreenPosition = OutOfSight;
        else if (offScreenDisplayImage.Exists())
            PlaceAtBorder(Widget.Of(offScreenDisplayImage.Object), point, screen);
    }

    private static void PlaceAtBorder(Widget image, Vector3 point, Vector2 screen)
    {
        var half = screen / 2;

        // A point behind the camera is projected mirrored.
        var direction = (new Vector2(point.X, point.Y) - half) * (point.Z < 0 ? -1 : 1);
        // The distance from the centre in half-screens, on the further axis. On a 1920 by 1080
        // screen, a point at (2880, 540) gives 2, and dividing by it lands on (1920, 540) before
        // the margin is applied.
        float beyondBorder = MathF.Max(MathF.Abs(direction.X) / half.X, MathF.Abs(direction.Y) / half.Y);
        // Rejects a point at the exact centre, which has no direction, and values that are not
        // finite.
        if (beyondBorder is not (> 0 and < float.PositiveInfinity))
            return;

        var margin = image.LaidOutSize * image.PixelsPerUnit / 2;
        image.ScreenPosition = Vector2.Clamp(half + direction / beyondBorder, margin, screen - margin);
    }
}
