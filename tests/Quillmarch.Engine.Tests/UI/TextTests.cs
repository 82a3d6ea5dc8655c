/*
 * Sets a label's text on a themed screen and reads back the glyphs it lays out, to check line
 * breaks, shortening, tag handling and colours. Both tests go through Show, which places the
 * screens first because glyphs are read right after the text changes.
 */
namespace Quillmarch.Engine.Tests;

public sealed class TextTests
{
    [Theory]
    [InlineData("wrap: true", "width: 100", "one two three four five", "one two|three four|five")]
    [InlineData("wrap: true", "width: 45", "WWWWW\nx", "WW|WW|W|x")]
    [InlineData("wrap: false", "width: 60", "A very long name", "A very lo…")]
    [InlineData("wrap: false", "", "<color=lime>a</color><b>b</b> <size=9> 1<2", "ab <size=9> 1<2")]
    [InlineData("literal: true", "", "<color=lime>a</color>", "<color=lime>a</color>")]
    [InlineData("uppercase: true", "", "жé 漢", "ЖÉ ?")]
    public void TextIsBrokenShortenedAndStrippedOfTags(string label, string widget, string text, string lines)
    {
        using var screen = new TestScreen(
            $"Text: {{ components: {{ Widget: {{ anchor: center, {widget} }}, Label: {{ {label} }} }} }}"
        );
        var glyphs = Show(screen, text);
        // Glyphs with the same Y form one line, and lines are joined with a bar, so "one two|three
        // four|five" means three lines.
        Assert.Equal(
            lines,
            string.Join('|', glyphs.GroupBy(g => g.Position.Y, g => g.Character).Select(line => string.Concat(line)))
        );
    }

    [Fact]
    public void ColoursNestAndEscapedWordsCannotChangeThem()
    {
        using var screen = new TestScreen("Text: { inherits: BodyText }");
        var glyphs = Show(screen, $"<color=#FF0000FF>a<color=lime>b</color>{Label.Escape("</color>")}c</color>d");

        // The escaped word has a "c" of its own. Taking the last match finds the one after the
        // real closing tag, which must be red again.
        Color? ColorOf(char character) => glyphs.Last(glyph => glyph.Character == character).Color;
        Assert.Equal([Color.Red, Color.Green, Color.Red, null], "abcd".Select(ColorOf));
        // The escaped tag must show up as plain text, while glyphs that are not visible are left
        // out of the comparison.
        Assert.Equal("ab</color>cd", string.Concat(glyphs.Where(g => g.IsVisible).Select(g => g.Character)));
    }

    private static Glyph[] Show(TestScreen screen, string text)
    {
        var label = screen["Text"].Require<Label>();
        label.Text = text;
        screen.Engine.UI.PlaceScreens();
        return label.Glyphs.ToArray();
    }
}
