/*
 * Runs a repeating routine while enabled, which writes the average rate since the previous reading
 * to the label. Dragging moves the widget by the pointer's motion, if allowed.
 */
namespace Quillmarch.Game.Core;

/// <summary>Shows the frame rate on its object's label, for debugging.</summary>
public sealed class HUDFPS : Component, IDragHandler
{
    public bool updateColor = true;
    public bool allowDrag = true;

    /// <summary>Seconds between readings.</summary>
    public float frequency = 0.5f;

    public int nbDecimal = 1;

    private readonly FrameRateMeter meter = new();

    public void OnDrag(Pointer pointer)
    {
        if (allowDrag)
            Widget.Of(Object).ScreenPosition += pointer.Motion;
    }

    protected override void OnEnable() => Every(frequency, Show);

    protected override void OnDisable() => StopAllRoutines();

    private void Show()
    {
        float fps = meter.Take(Time);
        // The clamp keeps a negative count from spoiling the format string.
        string sFPS = fps.ToString($"F{Math.Clamp(nbDecimal, 0, 10)}");
        var label = Require<Label>();
        label.Text = sFPS + " FPS";
        // The colour goes by the unrounded rate: with one decimal, 29.96 reads as 30.0 but is not
        // yet green.
        label.Color =
            !updateColor ? Color.White
            : fps >= 30 ? Color.Green
            : fps > 10 ? Color.Red
            : Color.Yellow;
    }
}
