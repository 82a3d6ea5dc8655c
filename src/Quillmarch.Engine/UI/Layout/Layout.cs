namespace Quillmarch.Engine.UI;

/// <summary>Arranges the active children of its widget in sibling order, and gives the widget their size.</summary>
public abstract class Layout : WidgetPart
{
    [Authored]
    public Insets Padding
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The space between neighbours.</summary>
    [Authored]
    public float Gap
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The room the children want along an axis (0 across, 1 down), without the padding.</summary>
    internal abstract float Measure(List<Widget> children, int axis);

    internal abstract void Arrange(List<Widget> children, int axis, float start, float room);
}
