/*
 * Loads the weights of Inter from the font package and reads from each TrueType file what text
 * layout needs. The constructor joins the character map, walked by Glyphs, with the table of
 * widths, so that Has and Advance are plain lookups afterwards. Table, UInt16 and Int32 read
 * big-endian values at offsets from the start of _file, which must therefore be set first.
 */
using System.Buffers.Binary;
using System.Reflection;

namespace Quillmarch.Engine.UI;

/// <summary>
/// The values index Typeface.Weights and the names are part of the font file paths, so both must
/// count from 0 without gaps and match the package.
/// </summary>
public enum FontWeight
{
    Regular,
    Medium,
    SemiBold,
    Bold,
}

/// <summary>One weight of Inter, with the measurements that laying text out needs. Lengths are in ems.</summary>
public sealed class Typeface
{
    /// <summary>The height of Inter's capitals.</summary>
    public const float CapHeight = 0.727f;

    /// <summary>
    /// Each file is read on the first Of for its weight, and once only, even when threads ask
    /// together.
    /// </summary>
    private static readonly Lazy<Typeface>[] Weights =
    [
        .. Enum.GetValues<FontWeight>().Select(weight => new Lazy<Typeface>(() => new Typeface(ReadFile(weight)))),
    ];

    private readonly byte[] _file;
    private readonly Dictionary<char, float> _advances = [];

    private Typeface(byte[] file)
    {
        _file = file;
        float unitsPerEm = UInt16(Table("head") + 18);
        var header = Table("hhea");
        Ascent = (short)UInt16(header + 4) / unitsPerEm;
        // The file counts downwards as negative; the sign is turned so that Descent is positive
        // below the baseline.
        Descent = -(short)UInt16(header + 6) / unitsPerEm;

        var (metrics, metricCount) = (Table("hmtx"), UInt16(header + 34));
        // Glyphs past the last width record share its advance: with 100 records, glyph 250 uses
        // record 99.
        foreach (var (character, glyph) in Glyphs())
            _advances[character] = UInt16(metrics + 4 * Math.Min(glyph, metricCount - 1)) / unitsPerEm;
    }

    /// <summary>The TrueType file.</summary>
    public ReadOnlySpan<byte> File => _file;

    public float Ascent { get; }
    public float Descent { get; }

    public static Typeface Of(FontWeight weight) => Weights[(int)weight].Value;

    public bool Has(char character) => _advances.ContainsKey(character);

    public float Advance(char character) => _advances.GetValueOrDefault(character);

    /// <summary>The font package keeps its files in one resource: an index of paths, offsets and sizes, then the data.</summary>
    private static byte[] ReadFile(FontWeight weight)
    {
        var package = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "Inter.fonts"));
        using var reader = new BinaryReader(package.GetManifestResourceStream("!AvaloniaResources")!);
        // The first integer is the length of the index after it, and offsets count from the
        // index's end: a length of 500 puts the data at 504.
        var dataStart = sizeof(int) + reader.ReadInt32();
        _ = reader.ReadInt32();
        for (var left = reader.ReadInt32(); left > 0; left--)
        {
            var (path, offset, size) = (reader.ReadString(), reader.ReadInt32(), reader.ReadInt32());
            if (path != $"/Assets/Inter-{weight}.ttf")
                continue;

            reader.BaseStream.Position = dataStart + offset;
            return reader.ReadBytes(size);
        }
        throw new FileNotFoundException($"The font package has no Inter {weight}.");
    }

    /// <summary>Walks the character map of format 4, which covers the basic multilingual plane.</summary>
    private IEnumerable<(char Character, int Glyph)> Glyphs()
    {
        var maps = Table("cmap");
        var map = Enumerable
            .Range(0, UInt16(maps + 2))
            .Select(i => maps + Int32(maps + 8 + 8 * i))
            .First(at => UInt16(at) == 4);
        var arrayBytes = UInt16(map + 6);
        for (var segment = 0; segment < arrayBytes; segment += 2)
        {
            // Four parallel arrays hold the segments' last codes, first codes, deltas and range
            // offsets. Two unused bytes follow the first array, so the last code lies 2 before
            // this point.
            var at = map + 16 + segment;
            var (first, last) = (UInt16(at + arrayBytes), UInt16(at - 2));
            var (delta, rangeAt) = (UInt16(at + 2 * arrayBytes), at + 3 * arrayBytes);
            for (var code = first; code <= last && code < char.MaxValue; code++)
            {
                // Without a range offset the code itself is the index, otherwise the offset counts
                // in bytes from its own place. The delta wraps at 16 bits: code 65 with delta
                // 65507 gives glyph 36.
                var index = UInt16(rangeAt) == 0 ? code : UInt16(rangeAt + UInt16(rangeAt) + 2 * (code - first));
                if (index != 0)
                    yield return ((char)code, (index + delta) & 0xFFFF);
            }
        }
    }

    /// <summary>
    /// Finds a table's offset in the directory of 16-byte records from byte 12; throws when the tag
    /// is missing.
    /// </summary>
    private int Table(string tag)
    {
        var wanted = BinaryPrimitives.ReadInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        return Int32(Enumerable.Range(0, UInt16(4)).Select(i => 12 + 16 * i).First(at => Int32(at) == wanted) + 8);
    }

    private int UInt16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_file.AsSpan(at));

    private int Int32(int at) => BinaryPrimitives.ReadInt32BigEndian(_file.AsSpan(at));
}
