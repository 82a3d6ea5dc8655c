namespace Quillmarch.Engine.UI;

/// <summary>Space on each side: written as one number, as [sides, top and bottom], or as [left, top, right, bottom].</summary>
public record struct Insets(float Left, float Top, float Right, float Bottom) : ICustomContent
{
    internal readonly float Start(int axis) => axis == 0 ? Left : Top;

    internal readonly float Sum(int axis) => axis == 0 ? Left + Right : Top + Bottom;

    bool ICustomContent.TryRead(ContentValue value)
    {
        this = value.As<float[]>() switch
        {
            [var all] => new Insets(all, all, all, all),
            [var sides, var ends] => new Insets(sides, ends, sides, ends),
            [var left, var top, var right, var bottom] => new Insets(left, top, right, bottom),
            _ => throw value.Error("expected one, two or four numbers"),
        };
        return true;
    }
}
