using System.Runtime.InteropServices;

namespace Quillmarch.Rendering;

/// <summary>
/// The few calls of the system's GL library that the window library has none for. Where one cannot be found, it does
/// nothing, and what it was for goes without.
/// </summary>
internal static unsafe class SystemGl
{
    private const int Texture2D = 0x0DE1,
        CompareMode = 0x884C,
        CompareFunc = 0x884D,
        CompareRefToTexture = 0x884E,
        LessOrEqual = 0x0203,
        DepthBufferBit = 0x0100,
        StencilBufferBit = 0x0400,
        ColorBufferBit = 0x4000;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FlushCall = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<int, void> ClearCall = (delegate* unmanaged<int, void>)Find("glClear");
    private static readonly delegate* unmanaged<int, int, int, void> TexParameterCall = (delegate* unmanaged<
        int,
        int,
        int,
        void>)Find("glTexParameteri");

    /// <summary>
    /// Sends the draws issued so far to the graphics card without waiting for them, so that it starts on the picture
    /// while the engine steps. Without it the draws start at the swap, as they would anyway.
    /// </summary>
    public static void Flush()
    {
        if (FlushCall is not null)
            FlushCall();
    }

    /// <summary>
    /// Clears the depth, and the stencil with it, so that a software renderer can fill each packed depth and stencil
    /// value whole. Cleared alone, the depth of such a buffer is written around its stencil, value by value, which took
    /// the rasteriser's threads about twice as long as the colour's clear. Nothing draws with the stencil.
    /// </summary>
    /// <param name="color">Whether the colour is cleared too, to the colour last set.</param>
    /// <returns>False where the call is missing, for the window library's clear to do instead.</returns>
    public static bool ClearDepth(bool color)
    {
        if (ClearCall is null)
            return false;
        ClearCall(DepthBufferBit | StencilBufferBit | (color ? ColorBufferBit : 0));
        return true;
    }

    /// <summary>
    /// Makes a depth texture answer a shader's lookup with the share of the four texels around the point that lie at
    /// or beyond the depth asked about, weighed as a smooth lookup weighs them. The graphics card does in one lookup
    /// what would otherwise take four, which a software renderer feels in every pixel. GL has had the call from its
    /// first version, so every system library has it.
    /// </summary>
    public static void CompareDepth(uint texture)
    {
        if (TexParameterCall is null)
            return;
        Raylib_cs.Rlgl.ActiveTextureSlot(0);
        Raylib_cs.Rlgl.EnableTexture(texture);
        TexParameterCall(Texture2D, CompareMode, CompareRefToTexture);
        TexParameterCall(Texture2D, CompareFunc, LessOrEqual);
        Raylib_cs.Rlgl.DisableTexture();
    }

    private static nint Load()
    {
        string[] names =
            OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out nint library))
                return library;
        }
        return 0;
    }

    public static nint Find(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out nint call) ? call : 0;
}
