namespace Quillmarch.Rooms.Protocol;

/// <summary>
/// The short texts that a reader has seen, kept once each, so that the names that arrive again and again (of
/// templates, items, characters, effects) are read without making a new string each time. It keeps so many and no
/// more, whatever a peer sends; past that, texts are read as new ones.
/// </summary>
public sealed class KeptTexts
{
    /// <summary>The longest text kept, in bytes as sent.</summary>
    internal const int LongestBytes = 64;

    private const int MostKept = 1024;

    private readonly Dictionary<string, string> texts = [];
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public KeptTexts() => lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();

    public int Count => texts.Count;

    internal string Get(ReadOnlySpan<char> chars)
    {
        if (lookup.TryGetValue(chars, out var known))
            return known;
        var text = new string(chars);
        if (texts.Count < MostKept)
            texts[text] = text;
        return text;
    }
}
