using Raylib_cs;
using Color = Quillmarch.Engine.Maths.Color;

namespace Quillmarch.Rendering;

/// <summary>What the interface shader makes of a quad.</summary>
internal enum QuadKind
{
    Box,
    DistanceField,
    Texture,
}

/// <summary>One corner of a quad, laid out as the interface shader reads it.</summary>
internal struct QuadCorner
{
    /// <summary>The position in pixels, then the texture coordinates.</summary>
    public Vector4 Point;

    /// <summary>The offset from the shape's centre, then half the shape's size, in pixels.</summary>
    public Vector4 Frame;

    public Color Color;

    /// <summary>A box's border, a distance field's outline, or the far colour of a radial gradient.</summary>
    public Color Second;

    /// <summary>
    /// A box's corner radius, border width, ring width and softness in pixels; for a distance field, the pixels that
    /// its range of values spans, the outline's width and the swell.
    /// </summary>
    public Vector4 Shape;

    /// <summary>The kind, 1 for a radial gradient, and the start and signed extent of a radial fill in turns.</summary>
    public Vector4 Mode;
}

/// <summary>Collects the interface's quads and draws them in as few calls as textures and clipping allow.</summary>
internal sealed unsafe class QuadBatch
{
    private const int Capacity = 2048 * 6;
    private const int Attributes = 6;

    private readonly QuadCorner[] _corners = new QuadCorner[Capacity];
    private readonly ShaderProgram _shader = new("interface");
    private readonly uint _array = Rlgl.LoadVertexArray();
    private readonly uint _buffer;
    private Vector2 _screenSize;
    private Vector4 _clip;
    private uint _texture;
    private int _count;

    public QuadBatch()
    {
        Rlgl.EnableVertexArray(_array);
        _buffer = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(QuadCorner), true);
        for (var i = 0; i < Attributes; i++)
            Gl.Attribute((uint)i, 4, Gl.Float, false, sizeof(QuadCorner), i * sizeof(Vector4));
        Rlgl.DisableVertexArray();
    }

    public void Begin(Vector2 screenSize)
    {
        Rlgl.DrawRenderBatchActive();
        _screenSize = screenSize;
    }

    /// <summary>Limits the next quads to a rectangle of pixels: left, bottom, right, top.</summary>
    public void Clip(Vector4 clip)
    {
        if (clip != _clip)
            Flush();
        _clip = clip;
    }

    public void Use(uint texture)
    {
        if (texture != _texture)
            Flush();
        _texture = texture;
    }

    /// <summary>Adds a quad from its corners: bottom left, bottom right, top left, top right.</summary>
    public void Add(ReadOnlySpan<QuadCorner> corners)
    {
        if (_count == Capacity)
            Flush();
        foreach (var corner in (ReadOnlySpan<byte>)[0, 1, 2, 2, 1, 3])
            _corners[_count++] = corners[corner];
    }

    public void Flush()
    {
        if (_count == 0)
            return;

        var screen = new Vector4(_screenSize, _screenSize.X, _screenSize.Y);
        var clip = Vector4.Round(Vector4.Clamp(_clip, Vector4.Zero, screen));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(
            (int)clip.X,
            (int)clip.Y,
            Math.Max(0, (int)(clip.Z - clip.X)),
            Math.Max(0, (int)(clip.W - clip.Y))
        );
        Rlgl.DisableBackfaceCulling();
        _shader.Use();
        _shader.Set("uScreenSize", _screenSize);
        _shader.SetTexture("uTexture", 0, _texture);
        Rlgl.EnableVertexArray(_array);
        fixed (QuadCorner* corners = _corners)
            Rlgl.UpdateVertexBuffer(_buffer, corners, _count * sizeof(QuadCorner), 0);
        Rlgl.DrawVertexArray(0, _count);

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        _count = 0;
    }
}
