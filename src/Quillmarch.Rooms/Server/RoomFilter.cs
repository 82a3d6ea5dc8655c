using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmarch.Rooms.Server;

/// <summary>How a comparison in a filter relates a room's property to its bound.</summary>
public enum Relation
{
    Less,
    AtMost,
    Greater,
    AtLeast,
    Equal,
    NotEqual,
}

/// <summary>A part of a parsed filter: a comparison, or two parts that must both or either hold.</summary>
public abstract record FilterNode
{
    /// <summary>Whether a room passes, given a look-up of its shown integer properties.</summary>
    public abstract bool Passes(Func<string, int?> property);
}

/// <summary>A comparison with a property that the room does not show is false.</summary>
public sealed record Comparison(string Key, Relation Relation, int Bound) : FilterNode
{
    /// <summary>The values that pass, as a closed range; empty when <c>Low &gt; High</c>.</summary>
    public (long Low, long High) Range =>
        Relation switch
        {
            Relation.Less => (int.MinValue, Bound - 1L),
            Relation.AtMost => (int.MinValue, Bound),
            Relation.Greater => (Bound + 1L, int.MaxValue),
            Relation.AtLeast => (Bound, int.MaxValue),
            Relation.Equal => (Bound, Bound),
            _ => (int.MinValue, int.MaxValue),
        };

    public override bool Passes(Func<string, int?> property) =>
        property(Key) is { } value
        && Relation switch
        {
            Relation.Less => value < Bound,
            Relation.AtMost => value <= Bound,
            Relation.Greater => value > Bound,
            Relation.AtLeast => value >= Bound,
            Relation.Equal => value == Bound,
            _ => value != Bound,
        };
}

public sealed record AllOf(FilterNode Left, FilterNode Right) : FilterNode
{
    public override bool Passes(Func<string, int?> property) => Left.Passes(property) && Right.Passes(property);
}

public sealed record AnyOf(FilterNode Left, FilterNode Right) : FilterNode
{
    public override bool Passes(Func<string, int?> property) => Left.Passes(property) || Right.Passes(property);
}

/// <summary>
/// A matchmaking filter such as <c>C0 &gt; 4 AND (C1 = 1 OR C1 = 2)</c>, parsed. AND binds tighter than OR. A filter has
/// at most <see cref="Limits.FilterTerms"/> comparisons, so that one search costs a bounded amount of work.
/// </summary>
public sealed class RoomFilter
{
    private static readonly Regex Token = new(@"-?[0-9]+|\w+|[<>!]=|<>|\S");

    private RoomFilter(FilterNode? root) => Root = root;

    /// <summary>Null for the empty filter, which passes every room.</summary>
    public FilterNode? Root { get; }

    public bool Passes(Func<string, int?> property) => Root?.Passes(property) ?? true;

    /// <summary>Null if the text is no filter, or has too many comparisons.</summary>
    public static RoomFilter? Parse(string text)
    {
        var parser = new Parser(new(Token.Matches(text).Select(match => match.Value)));
        if (parser.Tokens.Count == 0)
            return new RoomFilter(null);
        var root = parser.Alternatives();
        return root is not null && parser.Tokens.Count == 0 && parser.Terms <= Limits.FilterTerms
            ? new RoomFilter(root)
            : null;
    }

    private sealed class Parser(Queue<string> tokens)
    {
        public Queue<string> Tokens => tokens;

        public int Terms { get; private set; }

        public FilterNode? Alternatives()
        {
            var left = Conditions();
            if (left is null || !Accept("OR"))
                return left;
            return Alternatives() is { } right ? new AnyOf(left, right) : null;
        }

        private FilterNode? Conditions()
        {
            var left = Accept("(") ? Group() : Comparison();
            if (left is null || !Accept("AND"))
                return left;
            return Conditions() is { } right ? new AllOf(left, right) : null;
        }

        private FilterNode? Group() => Alternatives() is { } inner && Accept(")") ? inner : null;

        private Comparison? Comparison()
        {
            if (tokens.Count < 3 || ++Terms > Limits.FilterTerms)
                return null;
            var (key, relation, number) = (tokens.Dequeue(), tokens.Dequeue(), tokens.Dequeue());
            if (!char.IsLetter(key[0]))
                return null;
            if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var bound))
                return null;

            Relation? parsed = relation switch
            {
                "<" => Relation.Less,
                "<=" => Relation.AtMost,
                ">" => Relation.Greater,
                ">=" => Relation.AtLeast,
                "=" => Relation.Equal,
                "!=" or "<>" => Relation.NotEqual,
                _ => null,
            };
            return parsed is { } known ? new Comparison(key, known, bound) : null;
        }

        private bool Accept(string word) =>
            tokens.TryPeek(out var next)
            && next.Equals(word, StringComparison.OrdinalIgnoreCase)
            && tokens.TryDequeue(out _);
    }
}
