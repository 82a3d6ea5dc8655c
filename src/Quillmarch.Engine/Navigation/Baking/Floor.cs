namespace Quillmarch.Engine.Navigation;

/// <summary>A surface in one column with enough room above it for a character.</summary>
internal struct Floor
{
    public int X;
    public int Z;
    public float Height;
    public float Ceiling;
    public byte Area;

    /// <summary>Whether a character's centre may be here.</summary>
    public bool IsWalkable;

    /// <summary>By direction, the index of the floor that is walked onto, or -1.</summary>
    public Neighbours Neighbours;
}

[System.Runtime.CompilerServices.InlineArray(4)]
internal struct Neighbours
{
    private int first;
}
