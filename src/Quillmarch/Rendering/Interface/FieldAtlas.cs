using Raylib_cs;

namespace Quillmarch.Rendering;

/// <summary>A distance field in the atlas.</summary>
/// <param name="Area">What it covers, with y up: ems from the pen for a glyph, shares of the whole for a sprite.</param>
/// <param name="TexelsAcross">Its width in texels.</param>
internal readonly record struct Field(uint Texture, Rect Uv, Rect Area, int TexelsAcross);

/// <summary>Makes the distance fields of glyphs and vector sprites as they are first drawn, and packs them into pages.</summary>
internal sealed unsafe class FieldAtlas
{
    /// <summary>How many texels a field reaches on each side of an edge.</summary>
    public const int Spread = 6;

    private const int PageSize = 2048;
    private const int TexelsPerEm = 48;
    private const int Oversampling = 3;
    private const int Margin = Spread * Oversampling;

    private readonly Dictionary<(char, FontWeight), Field> _glyphs = [];
    private readonly Dictionary<SpriteLayer, Field> _layers = [];
    private uint _page;
    private int _x;
    private int _shelfTop = PageSize;
    private int _shelfHeight;

    public Field Glyph(char character, FontWeight weight) =>
        _glyphs.TryGetValue((character, weight), out var field)
            ? field
            : _glyphs[(character, weight)] = Render(character, Typeface.Of(weight));

    public Field Layer(Sprite sprite, SpriteLayer layer) =>
        _layers.TryGetValue(layer, out var field) ? field : _layers[layer] = Render(sprite, layer);

    /// <summary>Queues the plain letters, digits and signs of every weight, and the named sprites.</summary>
    public void Preload(GameEngine engine)
    {
        foreach (var weight in Enum.GetValues<FontWeight>())
        {
            foreach (char character in Enumerable.Range('!', '~' - '!' + 1))
                engine.Preloader.Add(() => Glyph(character, weight));
        }
        foreach (var sprite in engine.Content.All<Sprite>())
            sprite.Layers.ForEach(layer => engine.Preloader.Add(() => Layer(sprite, layer)));
    }

    private static Stencil StencilAround(Vector2 size)
    {
        var texels = (size + new Vector2(2 * Margin + Oversampling - 1)) / Oversampling;
        return new Stencil((int)texels.X * Oversampling, (int)texels.Y * Oversampling);
    }

    private Field Render(char character, Typeface typeface)
    {
        // The library's font size is the height from ascender to descender, and it measures glyphs from the ascender.
        var height = (int)(TexelsPerEm * Oversampling * (typeface.Ascent + typeface.Descent));
        var pixelsPerEm = height / (typeface.Ascent + typeface.Descent);
        int codePoint = character;
        GlyphInfo* glyph;
        fixed (byte* file = typeface.File)
            glyph = Raylib.LoadFontData(file, typeface.File.Length, height, &codePoint, 1, FontType.Default);

        var image = glyph->Image;
        var stencil = StencilAround(new Vector2(image.Width, image.Height));
        for (var i = 0; image.Data is not null && i < image.Width * image.Height; i++)
            stencil[Margin + i % image.Width, Margin + i / image.Width] = ((byte*)image.Data)[i] >= 128;

        var topLeft = new Vector2(
            glyph->OffsetX - Margin,
            (int)(typeface.Ascent * pixelsPerEm) - glyph->OffsetY + Margin
        );
        Raylib.UnloadFontData(glyph, 1);
        return Store(stencil, topLeft, new Vector2(pixelsPerEm));
    }

    private Field Render(Sprite sprite, SpriteLayer layer)
    {
        var scale = Math.Min(sprite.Resolution, PageSize / 2) * Oversampling / MathF.Max(sprite.Size.X, sprite.Size.Y);
        var size = sprite.Size * scale;
        var stencil = StencilAround(size);
        layer.Draw(stencil, scale, new Vector2(Margin));
        return Store(stencil, new Vector2(-Margin, size.Y + Margin), size);
    }

    /// <param name="topLeft">Where the stencil's first pixel lies from the shape's origin, in its pixels with y up.</param>
    /// <param name="unit">The stencil pixels that make one unit of the field's area.</param>
    private Field Store(Stencil stencil, Vector2 topLeft, Vector2 unit)
    {
        var (width, height) = (stencil.Width / Oversampling, stencil.Height / Oversampling);
        if (_x + width > PageSize)
            (_x, _shelfTop, _shelfHeight) = (0, _shelfTop + _shelfHeight, 0);
        if (_shelfTop + height > PageSize)
            AddPage();

        fixed (byte* texels = stencil.ToDistanceField(Oversampling, Spread))
            Rlgl.UpdateTexture(_page, _x, _shelfTop, width, height, PixelFormat.UncompressedGrayscale, texels);

        var uv = Rect.Between(
            new Vector2(_x, _shelfTop + height) / PageSize,
            new Vector2(_x + width, _shelfTop) / PageSize
        );
        var area = Rect.Between(
            (topLeft - new Vector2(0, stencil.Height)) / unit,
            (topLeft + new Vector2(stencil.Width, 0)) / unit
        );
        (_x, _shelfHeight) = (_x + width, Math.Max(_shelfHeight, height));
        return new Field(_page, uv, area, width);
    }

    private void AddPage()
    {
        fixed (byte* blank = new byte[PageSize * PageSize])
            _page = Rlgl.LoadTexture(blank, PageSize, PageSize, PixelFormat.UncompressedGrayscale, 1);
        Raylib.SetTextureFilter(new Texture2D { Id = _page, Mipmaps = 1 }, TextureFilter.Bilinear);
        (_x, _shelfTop, _shelfHeight) = (0, 0, 0);
    }
}
