/*
 * Works by recursive descent over one shared position: Sum calls Product, Product calls Factor,
 * and Factor calls Sum again for brackets, so * and / bind tighter than + and -. Whatever cannot
 * be read becomes NaN, which spreads through the remaining steps to Evaluate.
 */
using System.Globalization;

namespace Quillmarch.Engine.Content;

/// <summary>Evaluates numbers joined by + - * / and brackets.</summary>
internal sealed class Arithmetic
{
    private readonly string text;
    private int at;

    private Arithmetic(string text) => this.text = text;

    /// <summary>The value, or null when the text is not such a sum.</summary>
    public static double? Evaluate(string expression)
    {
        var reader = new Arithmetic(expression.Replace(" ", ""));
        double value = reader.Sum();
        // Text left unread, as 'px' in '2px', gives null, and so does a NaN or infinite result, as
        // from '1/0'.
        return reader.at == reader.text.Length && double.IsFinite(value) ? value : null;
    }

    /// <summary>
    /// Works from left to right: '8-2*3-1' is 8, less 6, less 1, so 1.
    /// </summary>
    private double Sum()
    {
        double value = Product();
        while (true)
        {
            if (Take('+'))
                value += Product();
            else if (Take('-'))
                value -= Product();
            else
                return value;
        }
    }

    private double Product()
    {
        double value = Factor();
        while (true)
        {
            if (Take('*'))
                value *= Factor();
            else if (Take('/'))
                value /= Factor();
            else
                return value;
        }
    }

    private double Factor()
    {
        if (Take('-'))
            return -Factor();
        if (Take('('))
            return Sum() is var inner && Take(')') ? inner : double.NaN;

        // With no digits here, as at the end of '2+', parsing fails and gives NaN.
        int start = at;
        while (at < text.Length && (char.IsAsciiDigit(text[at]) || text[at] == '.'))
            at++;
        return double.TryParse(text.AsSpan(start..at), CultureInfo.InvariantCulture, out double number)
            ? number
            : double.NaN;
    }

    private bool Take(char symbol)
    {
        bool found = at < text.Length && text[at] == symbol;
        at += found ? 1 : 0;
        return found;
    }
}
