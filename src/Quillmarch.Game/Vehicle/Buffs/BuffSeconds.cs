namespace Quillmarch.Game.Vehicle;

/// <summary>A status effect and the seconds of it that something hands out; negative seconds take some away.</summary>
public sealed class BuffSeconds
{
    public NetBuff buff = null!;
    public float seconds;
}
