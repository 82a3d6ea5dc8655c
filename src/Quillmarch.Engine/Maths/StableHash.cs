namespace Quillmarch.Engine.Maths;

/// <summary>A string hash (FNV-1a) that is the same in every process, so it may be stored or sent.</summary>
public static class StableHash
{
    public static int Of(ReadOnlySpan<char> text)
    {
        uint hash = 2166136261;
        foreach (char letter in text)
            hash = (hash ^ letter) * 16777619;
        return (int)hash;
    }
}
