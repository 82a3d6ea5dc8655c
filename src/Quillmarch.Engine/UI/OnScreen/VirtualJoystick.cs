namespace Quillmarch.Engine.UI;

/// <summary>An on-screen stick: its axes are the pointer's offset from the widget's centre, at most 1 in length.</summary>
public sealed class VirtualJoystick : AxisControl
{
    [Authored]
    public Widget? Knob { get; set; }

    /// <summary>The offset, in layout units, that counts as a full push.</summary>
    [Authored]
    public float Reach { get; set; } = 56;

    private protected override Vector2 ValueFor(Pointer pointer)
    {
        var push = (pointer.Position - Widget.Placement.Center) / (Reach * Widget.Placement.Scale);
        return push / MathF.Max(1, push.Length());
    }

    private protected override void Push(Vector2 value)
    {
        base.Push(value);
        Knob?.Offset = value * Reach;
    }
}
