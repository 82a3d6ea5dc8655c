namespace Quillmarch.Engine.UI;

/// <summary>An area whose axes are the speed of a drag across it, for looking around and turning things.</summary>
public sealed class DragArea : AxisControl
{
    /// <summary>The axis value for a drag of one layout unit a second.</summary>
    [Authored]
    public float Sensitivity { get; set; } = 0.002f;

    private protected override Vector2 ValueFor(Pointer pointer) =>
        pointer.Motion / Widget.Placement.Scale * Sensitivity / MathF.Max(Time.UnscaledDelta, 1e-4f);
}
