using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quillmarch;

/// <summary>Pixels read back from the window.</summary>
public sealed class Screenshot : IDisposable
{
    private Image _image;

    private Screenshot(Image image) => _image = image;

    /// <summary>Lays pictures of one size out in rows, scaled to a width.</summary>
    public static Screenshot Sheet(IReadOnlyList<Screenshot> pictures, int columns, int width)
    {
        Image first = pictures[0]._image;
        var source = new Rectangle(0, 0, first.Width, first.Height);
        int cellWidth = width / columns;
        int cellHeight = cellWidth * first.Height / first.Width;
        int rows = (pictures.Count + columns - 1) / columns;
        Image sheet = Raylib.GenImageColor(cellWidth * columns, cellHeight * rows, Raylib_cs.Color.Black);
        foreach ((int index, Screenshot picture) in pictures.Index())
        {
            var cell = new Rectangle(
                index % columns * cellWidth,
                index / columns * cellHeight,
                cellWidth - 1,
                cellHeight - 1
            );
            Raylib.ImageDraw(ref sheet, picture._image, source, cell, Raylib_cs.Color.White);
        }
        return new Screenshot(sheet);
    }

    /// <summary>The colour at a share of the width and height, from the top left.</summary>
    public Engine.Maths.Color At(float x, float y)
    {
        Raylib_cs.Color pixel = Raylib.GetImageColor(_image, (int)(x * _image.Width), (int)(y * _image.Height));
        return new(pixel.R / 255f, pixel.G / 255f, pixel.B / 255f);
    }

    /// <summary>Writes a PNG file, making its folder if need be.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!Raylib.ExportImage(_image, path))
            throw new IOException($"{path} could not be written.");
    }

    public void Dispose()
    {
        Raylib.UnloadImage(_image);
        _image = default;
    }

    internal static Screenshot OfScreen()
    {
        Rlgl.DrawRenderBatchActive();
        return new Screenshot(Raylib.LoadImageFromScreen());
    }
}
