namespace Quillmarch.Engine.UI;

/// <summary>
/// Lines and curves written as SVG path data (M L H V C Q A Z, absolute or relative). Two commands are added:
/// <c>O x y radius</c> is a circle and <c>R x y width height radius</c> a rounded rectangle.
/// </summary>
public sealed class VectorPath : ICustomContent
{
    internal List<List<Vector2>> Lines { get; private set; } = [];

    bool ICustomContent.TryRead(ContentValue value)
    {
        try
        {
            Lines = PathReader.Parse(value.Text);
            return true;
        }
        catch (FormatException problem)
        {
            throw value.Error(problem.Message);
        }
    }
}
