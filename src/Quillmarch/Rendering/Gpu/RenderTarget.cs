using Raylib_cs;

namespace Quillmarch.Rendering;

/// <summary>A texture to draw into: colour, colour with a depth buffer, or depth alone.</summary>
internal sealed class RenderTarget(bool color, bool depth)
{
    private uint _framebuffer;

    public Texture2D Texture { get; private set; }
    public Vector2 TexelSize => new(1f / Texture.Width, 1f / Texture.Height);

    /// <summary>Makes this the target of drawing. A change of size loses what it held.</summary>
    public void Use(int width, int height)
    {
        Resize(width, height);
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Texture.Width, Texture.Height);
    }

    public unsafe void Resize(int width, int height)
    {
        (width, height) = (Math.Max(width, 1), Math.Max(height, 1));
        if (width == Texture.Width && height == Texture.Height)
            return;
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        // Unloading a framebuffer frees its depth attachment, but not its colour.
        if (_framebuffer != 0 && color)
            Rlgl.UnloadTexture(Texture.Id);

        _framebuffer = Rlgl.LoadFramebuffer();
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        uint depthId = depth ? Rlgl.LoadTextureDepth(width, height, useRenderBuffer: color) : 0;
        uint id = color ? Rlgl.LoadTexture(null, width, height, format, 1) : depthId;
        Texture = new Texture2D
        {
            Id = id,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = format,
        };
        if (color)
        {
            Rlgl.FramebufferAttach(
                _framebuffer,
                id,
                FramebufferAttachType.ColorChannel0,
                FramebufferAttachTextureType.Texture2D,
                0
            );
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        }
        if (depth)
        {
            var kind = color ? FramebufferAttachTextureType.Renderbuffer : FramebufferAttachTextureType.Texture2D;
            Rlgl.FramebufferAttach(_framebuffer, depthId, FramebufferAttachType.Depth, kind, 0);
        }
    }

    /// <summary>Makes the texture fit to be drawn smaller than it is.</summary>
    public void BuildMipmaps()
    {
        Texture2D texture = Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }
}
