using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmarch.Rooms.Server;

/// <summary>Whether a room suits a search, given a look-up of its integer properties.</summary>
internal delegate bool RoomTest(Func<string, int?> property);

/// <summary>
/// Parses matchmaking filters such as <c>C0 &gt; 4 AND (C1 = 1 OR C1 = 2)</c>. A comparison with a property that the
/// room does not show is false.
/// </summary>
internal sealed class RoomFilter
{
    private static readonly Regex Token = new(@"-?[0-9]+|\w+|[<>!]=|<>|\S");

    private readonly Queue<string> tokens;

    private RoomFilter(string text) => tokens = new(Token.Matches(text).Select(match => match.Value));

    /// <summary>Null if the text is no filter. The empty filter passes every room.</summary>
    public static RoomTest? Parse(string text)
    {
        var parser = new RoomFilter(text);
        if (parser.tokens.Count == 0)
            return _ => true;
        var test = parser.Alternatives();
        return parser.tokens.Count == 0 ? test : null;
    }

    private RoomTest? Alternatives()
    {
        var left = Conditions();
        if (left is null || !Accept("OR"))
            return left;
        return Alternatives() is { } right ? room => left(room) || right(room) : null;
    }

    private RoomTest? Conditions()
    {
        var left = Accept("(") ? Group() : Comparison();
        if (left is null || !Accept("AND"))
            return left;
        return Conditions() is { } right ? room => left(room) && right(room) : null;
    }

    private RoomTest? Group() => Alternatives() is { } inner && Accept(")") ? inner : null;

    private RoomTest? Comparison()
    {
        if (tokens.Count < 3)
            return null;
        var (key, relation, number) = (tokens.Dequeue(), tokens.Dequeue(), tokens.Dequeue());
        if (!char.IsLetter(key[0]) || !int.TryParse(number, CultureInfo.InvariantCulture, out var bound))
            return null;

        return relation switch
        {
            "<" => room => room(key) < bound,
            "<=" => room => room(key) <= bound,
            ">" => room => room(key) > bound,
            ">=" => room => room(key) >= bound,
            "=" => room => room(key) == bound,
            "!=" or "<>" => room => room(key) is { } value && value != bound,
            _ => null,
        };
    }

    private bool Accept(string word) =>
        tokens.TryPeek(out var next)
        && next.Equals(word, StringComparison.OrdinalIgnoreCase)
        && tokens.TryDequeue(out _);
}
