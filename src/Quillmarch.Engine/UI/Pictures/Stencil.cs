using System.Buffers;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A black-and-white picture of a glyph or an icon, rows from the top, that can be turned into a distance field: a
/// small texture from which the shape is drawn with sharp edges at any size.
/// </summary>
public sealed class Stencil(int width, int height)
{
    private const float Far = 1e9f;

    private readonly bool[] _inside = new bool[width * height];

    public int Width => width;
    public int Height => height;

    public ref bool this[int x, int y] => ref _inside[y * width + x];

    /// <summary>
    /// One byte for each square of <paramref name="shrink"/> pixels: 128 on the edge, rising to 255 at
    /// <paramref name="spread"/> squares inside and falling to 0 as far outside.
    /// </summary>
    public byte[] ToDistanceField(int shrink, float spread)
    {
        var (toInside, toOutside) = (SquaredDistancesTo(true), SquaredDistancesTo(false));
        var columns = width / shrink;
        var sums = new float[columns * (height / shrink)];
        for (var i = 0; i < _inside.Length; i++)
        {
            var distance = _inside[i] ? MathF.Sqrt(toOutside[i]) - 0.5f : 0.5f - MathF.Sqrt(toInside[i]);
            sums[i / width / shrink * columns + i % width / shrink] += distance;
        }
        ArrayPool<float>.Shared.Return(toInside);
        ArrayPool<float>.Shared.Return(toOutside);

        var scale = 127.5f / (shrink * shrink * shrink * spread);
        return Array.ConvertAll(sums, sum => (byte)Math.Clamp(128 + sum * scale, 0, 255));
    }

    /// <summary>Sets or clears the inside of closed outlines; outlines that overlap join.</summary>
    internal void Fill(List<List<Vector2>> outlines, bool inside)
    {
        var crossings = new List<float>();
        foreach (var outline in outlines)
        {
            for (var y = 0; y < height; y++)
            {
                crossings.Clear();
                for (var i = 0; i < outline.Count; i++)
                {
                    var (a, b) = (outline[i], outline[(i + 1) % outline.Count]);
                    if (a.Y <= y + 0.5f != b.Y <= y + 0.5f)
                        crossings.Add(a.X + (y + 0.5f - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                crossings.Sort();
                for (var i = 0; i < crossings.Count; i += 2)
                {
                    var (from, to) = (Clamp(crossings[i] + 0.5f, width), Clamp(crossings[i + 1] + 0.5f, width));
                    _inside.AsSpan(y * width + from, to - from).Fill(inside);
                }
            }
        }
    }

    /// <summary>Sets or clears lines with round ends and joins.</summary>
    internal void Stroke(List<List<Vector2>> lines, float thickness, bool inside)
    {
        foreach (var line in lines)
        {
            for (var i = 1; i < line.Count; i++)
                Stroke(line[i - 1], line[i], thickness / 2, inside);
        }
    }

    private void Stroke(Vector2 from, Vector2 to, float radius, bool inside)
    {
        var (min, max) = (Vector2.Min(from, to) - new Vector2(radius), Vector2.Max(from, to) + new Vector2(radius + 1));
        var along = to - from;
        var inverseLength = 1 / MathF.Max(along.LengthSquared(), 1e-6f);
        for (var y = Clamp(min.Y, height); y < Clamp(max.Y, height); y++)
        {
            for (var x = Clamp(min.X, width); x < Clamp(max.X, width); x++)
            {
                var point = new Vector2(x + 0.5f, y + 0.5f) - from;
                var nearest = along * Mix.Clamp01(Vector2.Dot(point, along) * inverseLength);
                if (Vector2.DistanceSquared(point, nearest) <= radius * radius)
                    this[x, y] = inside;
            }
        }
    }

    private static int Clamp(float coordinate, int size) => (int)Math.Clamp(coordinate, 0, size);

    /// <summary>The array is rented: one for every new glyph would keep the large object heap busy.</summary>
    private float[] SquaredDistancesTo(bool inside)
    {
        var distances = ArrayPool<float>.Shared.Rent(_inside.Length);
        for (var i = 0; i < _inside.Length; i++)
            distances[i] = _inside[i] == inside ? 0 : Far;
        var longest = Math.Max(width, height);
        var (line, sites, borders) = (new float[longest], new int[longest], new float[longest + 1]);
        for (var x = 0; x < width; x++)
            Spread(x, width, height);
        for (var y = 0; y < height; y++)
            Spread(y * width, 1, width);
        return distances;

        // The lower envelope of the parabolas rooted at each pixel of a line (Felzenszwalb and Huttenlocher).
        void Spread(int start, int stride, int count)
        {
            var last = 0;
            (line[0], sites[0], borders[0], borders[1]) = (distances[start], 0, -Far * 2, Far * 2);
            for (var i = 1; i < count; i++)
            {
                line[i] = distances[start + i * stride];
                float border;
                do
                {
                    var site = sites[last];
                    border = (line[i] - line[site] + (i * i - site * site)) / (2 * (i - site));
                } while (border <= borders[last] && --last >= 0);

                last++;
                (sites[last], borders[last], borders[last + 1]) = (i, border, Far * 2);
            }
            for (int i = 0, piece = 0; i < count; i++)
            {
                while (borders[piece + 1] < i)
                    piece++;
                distances[start + i * stride] = line[sites[piece]] + (i - sites[piece]) * (i - sites[piece]);
            }
        }
    }
}
