using Raylib_cs;

namespace Quillmarch.Rendering;

/// <summary>The drawing state that the passes switch, and the count of their draws.</summary>
internal sealed class Gl
{
    public const int Byte = 0x1400,
        UnsignedByte = 0x1401,
        Float = 0x1406;

    private const int CullCounterClockwise = 0,
        CullClockwise = 1;

    /// <summary>
    /// A software renderer starts shading a target's pixels only when the draws are flushed, and otherwise leaves its
    /// threads idle until a pass reads the target or the buffers swap. Flushing every so many triangles sets them to
    /// work on what has been issued while the main thread goes on issuing the rest. A graphics card takes the few extra
    /// flushes in its stride.
    /// </summary>
    private const int TrianglesPerFlush = 15_000;

    /// <summary>The engine maps depths to 0..1 and the graphics card wants -1..1.</summary>
    private static readonly Matrix4x4 DepthRemap = Matrix4x4.Identity with { M33 = 2, M43 = -1 };

    private readonly uint _noVertices = Rlgl.LoadVertexArray();
    private ushort[] _indexScratch = [];
    private int _unflushed;

    public int DrawCalls { get; private set; }

    public FrameProfile Profile { get; } = new();

    public static Matrix4x4 ForCard(Matrix4x4 projection) => projection * DepthRemap;

    /// <summary>Takes over from the window library's 2D drawing; at a new frame's first call, counts its draws afresh.</summary>
    public void Begin(bool newFrame)
    {
        Rlgl.DrawRenderBatchActive();
        // The world is left-handed, so its front faces run clockwise.
        Rlgl.SetCullFace(CullCounterClockwise);
        if (newFrame)
        {
            DrawCalls = 0;
            _unflushed = 0;
        }
    }

    /// <summary>
    /// Hands back to 2D drawing on the window. The rest of the 3D picture is flushed, to be shaded while the interface
    /// is issued.
    /// </summary>
    public static void End(int width, int height)
    {
        SystemGl.Flush();
        UseWindow(width, height);
        SetState(depthTest: false, solid: true, cull: true);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(CullClockwise);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
    }

    public static void UseWindow(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <param name="solid">Writes depth and does not blend. Otherwise blends premultiplied colour and leaves depth alone.</param>
    public static void SetState(bool depthTest, bool solid, bool cull)
    {
        if (depthTest)
            Rlgl.EnableDepthTest();
        else
            Rlgl.DisableDepthTest();
        SetCulling(cull);
        SetWriting(color: true, depth: solid);
        if (solid)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
    }

    public static void SetWriting(bool color, bool depth)
    {
        Rlgl.ColorMask(color, color, color, color);
        if (depth)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
    }

    public static void SetCulling(bool cull)
    {
        if (cull)
            Rlgl.EnableBackfaceCulling();
        else
            Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Clears depth, and colour too when one is given.</summary>
    public static void Clear(Vector4? color)
    {
        Vector4 bytes = Vector4.Clamp(color ?? default, Vector4.Zero, Vector4.One) * 255;
        SetWriting(color: color is not null, depth: true);
        Rlgl.ClearColor((byte)bytes.X, (byte)bytes.Y, (byte)bytes.Z, (byte)bytes.W);
        if (!SystemGl.ClearDepth(color is not null))
            Rlgl.ClearScreenBuffers();
        SetWriting(color: true, depth: true);
    }

    public static void BindTexture(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Runs the current shader over the whole target.</summary>
    public void DrawFullScreen()
    {
        Rlgl.EnableVertexArray(_noVertices);
        Rlgl.DrawVertexArray(0, 3);
        DrawCalls++;
        Profile.Count(1);
    }

    /// <param name="firstIndex">Where in the array's index buffer the triangles start.</param>
    public unsafe void DrawTriangles(uint vertexArray, int indices, int instances = 1, int firstIndex = 0)
    {
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArrayElementsInstanced(firstIndex, indices, null, instances);
        DrawCalls++;
        Profile.Count(indices / 3 * instances);
        _unflushed += indices / 3 * instances;
        if (_unflushed >= TrianglesPerFlush)
        {
            _unflushed = 0;
            SystemGl.Flush();
        }
    }

    /// <summary>Room for a draw's indices while they are chosen, reused from draw to draw.</summary>
    public Span<ushort> IndexScratch(int length)
    {
        if (_indexScratch.Length < length)
            _indexScratch = new ushort[Math.Max(length, _indexScratch.Length * 2)];
        return _indexScratch.AsSpan(0, length);
    }

    /// <summary>
    /// Writes into a vertex buffer in pieces small enough that a driver which runs GL on a thread of its own can copy
    /// each into its queue. One larger write would make this thread wait there for all the drawing issued before it.
    /// </summary>
    public static unsafe void Upload<T>(uint buffer, ReadOnlySpan<T> data)
        where T : unmanaged
    {
        const int Piece = 4096;
        int bytes = data.Length * sizeof(T);
        fixed (T* first = data)
        {
            for (int offset = 0; offset < bytes; offset += Piece)
                Rlgl.UpdateVertexBuffer(buffer, (byte*)first + offset, Math.Min(Piece, bytes - offset), offset);
        }
    }

    public static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }
}
