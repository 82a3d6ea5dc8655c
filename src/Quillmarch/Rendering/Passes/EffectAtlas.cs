/*
 * Computes the effect pictures in memory from distance formulas and uploads them once as a single
 * texture. `Load` walks the pixels, works out which tile and which point in it each one belongs
 * to, and has `Paint` return a `Texel` of cover, shade and core, which it packs into alpha, red
 * and green. An effect's numeric enum value is its tile number, so reordering the enum moves the
 * pictures, and whatever looks them up must count the same way.
 */
using Raylib_cs;

namespace Quillmarch.Rendering;

/// <summary>Paints every <see cref="EffectTexture"/> into one texture, four to a row.</summary>
internal static class EffectAtlas
{
    private const int Tile = 96;
    private const int Side = Tile * 4;

    public static unsafe uint Load()
    {
        byte[] pixels = new byte[Side * Side * 4];
        for (int i = 0; i < Side * Side; i++)
        {
            (int x, int y) = (i % Side, i / Side);
            // Dividing by 95 rather than 96 puts a tile's first pixel at exactly -1 and its last
            // at exactly 1.
            Vector2 point = new Vector2(x % Tile, y % Tile) / (Tile - 1) * 2 - Vector2.One;
            // Pixel (100, 200) lies in row 2, column 1, and so belongs to effect 9.
            Texel texel = Paint((EffectTexture)(y / Tile * 4 + x / Tile), point);
            // Red holds the shade already multiplied by the cover. Blue is never written and stays
            // 0.
            pixels[i * 4] = ToByte(texel.Cover * texel.Shade);
            pixels[i * 4 + 1] = ToByte(texel.Core);
            pixels[i * 4 + 3] = ToByte(texel.Cover);
        }

        fixed (byte* first = pixels)
        {
            // A single mip level means that no smaller level can mix neighbouring tiles.
            var atlas = new Texture2D { Id = Rlgl.LoadTexture(first, Side, Side, PixelFormat.UncompressedR8G8B8A8, 1) };
            Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
            return atlas.Id;
        }
    }

    /// <param name="p">From -1 to 1 across the picture; x runs along a line.</param>
    private static Texel Paint(EffectTexture texture, Vector2 p)
    {
        (float r, float angle) = (p.Length(), MathF.Atan2(p.Y, p.X));
        (float x, float y) = (MathF.Abs(p.X), MathF.Abs(p.Y));
        // Divides the radius by an outline that wobbles with the angle, so `lumpy` is 1 on the
        // blob's edge. The outline stays between 0.74 and 0.98, inside the tile.
        float lumpy = r / (0.86f + 0.07f * MathF.Sin(angle * 5) + 0.05f * MathF.Sin(angle * 3 + 1));
        // Brightest within 0.35 of a point up and to the left, falling to 0.72 at a distance of
        // 0.85.
        float litFromAbove = 0.72f + 0.28f * Inside(Vector2.Distance(p, new Vector2(-0.2f, 0.25f)), 0.85f, 0.5f);
        // One full period across the tile. Formulas that use whole multiples of it have equal
        // values at both ends, so a picture repeated along a line joins without a step.
        float wave = p.X * MathF.PI;
        return texture switch
        {
            EffectTexture.Soft => new(Square(Inside(r, 1, 1)), Core: 0.35f * Square(Inside(r, 0.5f, 0.5f))),
            EffectTexture.Disc => new(Inside(r, 0.97f, 0.08f)),
            EffectTexture.Ring => new(Inside(MathF.Abs(r - 0.88f), 0.1f, 0.07f)),
            EffectTexture.Shockwave => new(Inside(r, 0.99f, 0.08f) * Square(Square(MathF.Min(r / 0.9f, 1)))),
            EffectTexture.Puff => new(Inside(lumpy, 1, 0.14f), litFromAbove),
            EffectTexture.Smoke => new(Inside(lumpy, 1, 0.75f), litFromAbove),
            EffectTexture.Star => new(
                Inside(MathF.Sqrt(x) + MathF.Sqrt(y), 1.05f, 0.45f),
                Core: Inside(r, 0.22f, 0.22f)
            ),
            EffectTexture.Flash => new(
                Inside(r / (0.42f + 0.56f * Square(1 - MathF.Abs(MathF.Sin(angle * 3.5f)))), 1, 0.5f),
                Core: Inside(r, 0.36f, 0.3f)
            ),
            EffectTexture.Square => new(Inside(MathF.Max(x, y), 0.97f, 0.06f)),
            EffectTexture.Shard => new(Inside(x + y, 0.98f, 0.15f), Core: 0.5f * Inside(x + y, 0.5f, 0.4f)),
            EffectTexture.Plus => new(Inside(MathF.Min(x, y), 0.3f, 0.06f) * Inside(MathF.Max(x, y), 0.9f, 0.06f)),
            EffectTexture.Beam => new(Inside(y, 1, 0.9f), Core: 0.7f * Inside(y, 0.3f, 0.25f)),
            EffectTexture.Band => new(Inside(y, 1, 0.25f)),
            EffectTexture.Energy => new(
                Inside(y, 0.8f + 0.2f * MathF.Sin(wave * 2), 0.8f) * 0.8f,
                Core: 0.8f * Inside(MathF.Abs(p.Y - 0.3f * MathF.Sin(wave) - 0.12f * MathF.Sin(wave * 3)), 0.16f, 0.14f)
            ),
            EffectTexture.Dashes => new(Inside(y, 1, 0.4f) * Inside(x, 0.65f, 0.15f)),
            _ => ChainLinks(x, y),
        };
    }

    /// <summary>One link seen flat, and half a link seen on edge at either end.</summary>
    private static Texel ChainLinks(float x, float y)
    {
        // Distance from a flat spine reaching 0.35 either way, with x beyond it counted double.
        // The outer edge at 0.95 therefore lies at x = 0.825, leaving the link longer than it is
        // high only by its straight part.
        float fromSpine = new Vector2(MathF.Max(x - 0.35f, 0) * 2, y).Length();
        float flat = Inside(MathF.Abs(fromSpine - 0.65f), 0.3f, 0.1f);
        // Covers x from 0.38 to the tile's edge on both sides, so the halves of adjoining tiles
        // make a whole link.
        float onEdge = Inside(y, 0.3f, 0.1f) * Inside(1 - x, 0.62f, 0.06f);
        // The link on edge is bright and wins where the two overlap; the flat one is darker, which
        // tells them apart.
        return new Texel(MathF.Max(flat, onEdge), onEdge > 0.5f ? 1 : 0.7f);
    }

    /// <summary>1 well within an edge, easing to 0 at it.</summary>
    private static float Inside(float distance, float edge, float softness)
    {
        // With an edge of 1 and a softness of 0.5, distances of 0.5, 0.75 and 1 give 1, 0.5 and 0.
        // The softness must be above 0.
        float t = Math.Clamp((edge - distance) / softness, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Square(float value) => value * value;

    /// <summary>
    /// Rounds to the nearest step and needs a value from 0 to 1: 0.5 becomes 128, and 1 becomes
    /// 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)(value * 255 + 0.5f);

    /// <param name="Core">White added on top of the colour, for the hot middle of a flash or beam.</param>
    private readonly record struct Texel(float Cover, float Shade = 1, float Core = 0);
}
