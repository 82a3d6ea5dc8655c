namespace Quillmarch.Engine.UI;

/// <summary>Puts children one after another. Those that grow share the room that the others leave.</summary>
public abstract class LineLayout(int direction, Alignment defaultAlign) : Layout
{
    /// <summary>How children are placed across the line.</summary>
    [Authored]
    public Alignment Align
    {
        get;
        set => Change(ref field, value);
    } = defaultAlign;

    /// <summary>Where the children go along the line when they do not fill it; stretch spreads them out.</summary>
    [Authored]
    public Alignment Justify
    {
        get;
        set => Change(ref field, value);
    } = Alignment.Start;

    internal override float Measure(List<Widget> children, int axis)
    {
        var total = 0f;
        foreach (var child in children)
            total = axis == direction ? total + child.Wanted(axis) : MathF.Max(total, child.Wanted(axis));
        return axis == direction ? total + Gap * Math.Max(0, children.Count - 1) : total;
    }

    internal override void Arrange(List<Widget> children, int axis, float start, float room)
    {
        if (axis == direction)
        {
            ArrangeAlong(children, start, room);
            return;
        }

        foreach (var child in children)
            child.Put(axis, start, room, child.Align ?? Align, mayShrink: axis == 0);
    }

    private void ArrangeAlong(List<Widget> children, float start, float room)
    {
        var spare = room - Gap * (children.Count - 1);
        var growth = 0f;
        foreach (var child in children)
        {
            growth += child.Grow;
            if (child.Grow <= 0)
                spare -= child.Wanted(direction);
        }
        spare = MathF.Max(0, spare);

        var gap = Gap;
        if (growth <= 0 && Justify == Alignment.Stretch && children.Count > 1)
            gap += spare / (children.Count - 1);
        else if (growth <= 0)
            start += spare * Justify.Share();

        foreach (var child in children)
        {
            var length = child.Grow > 0 ? spare * child.Grow / growth : child.Wanted(direction);
            child.Fill(direction, start, length);
            start += length + gap;
        }
    }
}

/// <summary>Children from left to right, centred vertically unless told otherwise.</summary>
public sealed class Row() : LineLayout(0, Alignment.Center);

/// <summary>Children from top to bottom, at full width unless told otherwise.</summary>
public sealed class Column() : LineLayout(1, Alignment.Stretch);
