/*
 * Holds four channels and converts them from HSV and to and from hex text. Arithmetic works on
 * each channel, alpha included, and does not clamp, so sums may leave 0 to 1; only ToHex brings
 * them back into range.
 */
using System.Globalization;

namespace Quillmarch.Engine.Maths;

/// <summary>A colour as it appears on screen, each channel from 0 to 1.</summary>
public record struct Color(float R, float G, float B, float A = 1)
{
    public static Color Black => new(0, 0, 0);
    public static Color White => new(1, 1, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);
    public static Color Yellow => new(1, 0.9215686f, 0.0156863f);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color color, float k) => new(color.R * k, color.G * k, color.B * k, color.A * k);

    /// <summary>Hue, saturation and value each run from 0 to 1.</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        return new Color(Channel(5), Channel(3), Channel(1));

        float Channel(int offset)
        {
            // Hue 1/3 at full saturation and value gives sectors 1, 5 and 3 for red, green and
            // blue, hence 0, 1, 0: pure green.
            float sector = (offset + hue * 6) % 6;
            return value * (1 - saturation * Mix.Clamp01(MathF.Min(sector, 4 - sector)));
        }
    }

    /// <summary>Reads "#rgb", "#rgba", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // A failed parse leaves every channel 0, alpha too, because default bypasses the
        // constructor's alpha of 1.
        color = default;
        if (
            text is not ['#', .. { Length: 3 or 4 or 6 or 8 } digits]
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint packed)
        )
            return false;

        // Up to four digits means one digit per channel, otherwise two; "#f80" has 4 bits and 3
        // channels.
        int bits = digits.Length <= 4 ? 4 : 8;
        int channels = digits.Length * 4 / bits;
        uint full = (1u << bits) - 1;
        color = new Color(Channel(0), Channel(1), Channel(2), channels == 4 ? Channel(3) : 1);
        return true;

        // The first channel sits in the highest bits. For "#f80", index 1 shifts by 4 and masks to
        // 8, giving 8/15.
        float Channel(int index) => (packed >> (bits * (channels - 1 - index)) & full) / (float)full;
    }

    public readonly string ToHex() => $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}{Byte(A):x2}";

    /// <summary>
    /// Clamping first keeps the result within two hex digits.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Mix.Clamp01(channel) * 255);
}
