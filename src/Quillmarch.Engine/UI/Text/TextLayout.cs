/*
 * Turns a label's tagged text into glyphs with a weight, a colour and a position. Read bakes the
 * label's weight, case and tracking into _source, so it must run again when one of these or the
 * text changes. Measure and Fit each break _source into _lines, with widths in ems, so trying
 * another size needs no second reading. Fit then fills _placed, which Glyphs hands out.
 */
using System.Runtime.InteropServices;

namespace Quillmarch.Engine.UI;

/// <summary>One character of a label. Its position is the left end of its baseline, from the widget's bottom left.</summary>
public record struct Glyph(char Character, FontWeight Weight, Color? Color, float Advance, Vector2 Position = default)
{
    public readonly bool IsVisible => Character != TextLayout.Invisible && !char.IsWhiteSpace(Character);
}

/// <summary>Reads a label's tags, breaks its text into lines and positions the glyphs.</summary>
internal sealed class TextLayout(Label label)
{
    /// <summary>Takes no room and is never drawn; after a bracket it keeps a tag from being read.</summary>
    public const char Invisible = '\u200B';

    private const float SmallestShrink = 0.7f;
    private const float Tolerance = 0.01f;

    private readonly List<Glyph> _source = [];
    private readonly List<Glyph> _placed = [];
    private readonly List<(int Start, int End, float Width)> _lines = [];
    private readonly Stack<Color> _colors = [];

    /// <summary>
    /// A view of the list's own memory, not to be held across a Fit, which refills the list.
    /// </summary>
    public ReadOnlySpan<Glyph> Glyphs => CollectionsMarshal.AsSpan(_placed);

    /// <summary>The size of the letters once fitted.</summary>
    public float FittedSize { get; private set; }

    public void Read(string text)
    {
        _source.Clear();
        _colors.Clear();
        var weight = label.Weight;
        for (var i = 0; i < text.Length; i++)
        {
            // ApplyTag comes last because it changes the weight and colours. When it refuses, the
            // bracket becomes an ordinary glyph and reading goes on with the next character.
            if (
                text[i] == '<'
                && !label.Literal
                && text.IndexOf('>', i) is var end and > 0
                && ApplyTag(text.AsSpan((i + 1)..end), ref weight)
            )
                i = end;
            else
                _source.Add(GlyphOf(text[i], weight, _colors.TryPeek(out var color) ? color : null));
        }
    }

    /// <summary>The size of the text when its lines are at most so wide.</summary>
    public Vector2 Measure(float maxWidth)
    {
        var widest = BreakLines(maxWidth / label.Size);
        return new Vector2(widest, _lines.Count * label.LineHeight) * label.Size;
    }

    /// <summary>Positions the glyphs in a box. Text that is too large shrinks a little, and is then cut short.</summary>
    public void Fit(Vector2 corner, Vector2 room, bool mayShorten)
    {
        var size = label.Size;
        // Fits runs first on each pass, so _lines matches the size the loop ends on. A label of
        // size 20 shrinks by 1 at a time to 14; the tolerance keeps rounding from adding another
        // step.
        while (!Fits(room, size) && mayShorten && size > label.Size * SmallestShrink + Tolerance)
            size -= label.Size * 0.05f;
        FittedSize = size;

        _placed.Clear();
        var lineHeight = size * label.LineHeight;
        var top = corner.Y + room.Y - (room.Y - _lines.Count * lineHeight) * label.Align.Along(1).Share();
        var baseline = top - (lineHeight + size * Typeface.CapHeight) / 2;
        foreach (var (start, end, width) in _lines)
        {
            var isCut = mayShorten && width * size > room.X + Tolerance;
            var x = corner.X + (isCut ? 0 : (room.X - width * size) * label.Align.Along(0).Share());
            for (var i = start; i < end; i++)
            {
                var glyph = _source[i];
                // Keeps one em free after the glyph for the ellipsis. At size 20 in a room of 100,
                // a glyph 0.5 em wide gives way once it would start beyond 70.
                var endsHere = isCut && x + (glyph.Advance + 1) * size > corner.X + room.X;
                if (endsHere)
                    glyph = GlyphOf('…', glyph.Weight, glyph.Color);
                _placed.Add(glyph with { Position = new Vector2(x, baseline) });
                x += glyph.Advance * size;
                if (endsHere)
                    break;
            }
            baseline -= lineHeight;
        }
    }

    /// <summary>
    /// A single line passes whatever its height, so only its width can make it shrink.
    /// </summary>
    private bool Fits(Vector2 room, float size) =>
        BreakLines(label.Wrap ? room.X / size : float.MaxValue) * size <= room.X + Tolerance
        && (_lines.Count == 1 || _lines.Count * size * label.LineHeight <= room.Y + Tolerance);

    /// <summary>Breaks at spaces, or anywhere in a word longer than a line; returns the widest line, in ems.</summary>
    private float BreakLines(float maxWidth)
    {
        _lines.Clear();
        var (start, space, width, widthAtSpace) = (0, -1, 0f, 0f);
        for (var i = 0; i < _source.Count; i++)
        {
            var glyph = _source[i];
            if (glyph.Character == ' ')
                (space, widthAtSpace) = (i, width);

            if (glyph.Character == '\n')
            {
                _lines.Add((start, i, width));
                (start, width) = (i + 1, 0);
            }
            else if (width + glyph.Advance <= maxWidth + Tolerance / label.Size || i == start)
            {
                // The tolerance lets text fit its own measured width despite rounding. The first
                // glyph of a line is taken however wide it is, or the loop would not advance.
                width += glyph.Advance;
            }
            else
            {
                // With glyphs 1 em wide and room for 4, "aa bb" overflows at its last letter: the
                // line ends before the space with width 2, the space is dropped and reading
                // resumes at the first b.
                _lines.Add(space > start ? (start, space, widthAtSpace) : (start, i, width));
                start = space > start ? space + 1 : i;
                (i, width) = (start - 1, 0);
            }
        }
        // Empty text still gives one line, of width 0.
        _lines.Add((start, _source.Count, width));

        var widest = 0f;
        foreach (var line in _lines)
            widest = MathF.Max(widest, line.Width);
        return widest;
    }

    private Glyph GlyphOf(char character, FontWeight weight, Color? color)
    {
        // Of a surrogate pair, only the first half can show, as '?' when the typeface lacks it. A
        // newline keeps its character so that BreakLines can find it.
        if (char.IsControl(character) || character == Invisible || char.IsLowSurrogate(character))
            return new Glyph(character == '\n' ? character : Invisible, weight, color, 0);

        var typeface = Typeface.Of(weight);
        if (label.Uppercase)
            character = char.ToUpperInvariant(character);
        if (!typeface.Has(character))
            character = '?';
        return new Glyph(character, weight, color, typeface.Advance(character) + label.Tracking);
    }

    private bool ApplyTag(ReadOnlySpan<char> tag, ref FontWeight weight)
    {
        // Colours nest through the stack, but "/b" returns to the label's own weight however many
        // "b" tags came before. A "/color" with nothing to close is still swallowed.
        if (tag is "b" or "/b")
            weight = tag is "b" ? FontWeight.Bold : label.Weight;
        else if (tag is "/color")
            _colors.TryPop(out _);
        else if (tag.StartsWith("color=") && ColorOf(tag["color=".Length..]) is { } color)
            _colors.Push(color);
        else
            return false;
        return true;
    }

    private static Color? ColorOf(ReadOnlySpan<char> name)
    {
        name = name switch
        {
            "white" => "#ffffff",
            "black" => "#000000",
            "grey" => "#808080",
            "red" => "#ff0000",
            "lime" => "#00ff00",
            "green" => "#008000",
            "blue" => "#0000ff",
            "yellow" => "#ffff00",
            "orange" => "#ffa500",
            "cyan" => "#00ffff",
            _ => name,
        };
        return Color.TryParse(name, out var color) ? color : null;
    }
}
