namespace Quillmarch.Engine.UI;

/// <summary>Puts children in equal cells, row by row.</summary>
public sealed class Grid : Layout
{
    private int _columnsInUse = 1;

    /// <summary>The size of a cell. With a width of 0 the columns share the whole width.</summary>
    [Authored]
    public Vector2 Cell
    {
        get;
        set => Change(ref field, value);
    } = new(96);

    /// <summary>With 0, as many as fit.</summary>
    [Authored]
    public int Columns
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Where the columns go when they do not fill the width.</summary>
    [Authored]
    public Alignment Justify
    {
        get;
        set => Change(ref field, value);
    } = Alignment.Start;

    internal override float Measure(List<Widget> children, int axis)
    {
        var cells = axis == 0 ? Math.Max(1, Columns) : (children.Count + _columnsInUse - 1) / _columnsInUse;
        return MathF.Max(0, cells * (Cell[axis] + Gap) - Gap);
    }

    internal override void Arrange(List<Widget> children, int axis, float start, float room)
    {
        var cell = Cell[axis];
        if (axis == 0)
        {
            _columnsInUse = Math.Max(
                1,
                Columns > 0 || cell <= 0 ? Columns : (int)((room + Gap + 0.01f) / (cell + Gap))
            );
            if (cell <= 0)
                cell = (room + Gap) / _columnsInUse - Gap;
            start += (room + Gap - Math.Min(_columnsInUse, children.Count) * (cell + Gap)) * Justify.Share();
        }

        for (var i = 0; i < children.Count; i++)
            children[i].Fill(axis, start + (axis == 0 ? i % _columnsInUse : i / _columnsInUse) * (cell + Gap), cell);
    }
}
