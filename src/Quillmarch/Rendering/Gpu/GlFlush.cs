using System.Runtime.InteropServices;

namespace Quillmarch.Rendering;

/// <summary>
/// Sends the draws issued so far to the graphics card without waiting for them, so that it starts on the picture while
/// the engine steps. The window library has no call for it, so it comes from the system's GL library; where that cannot
/// be found, the draws start at the swap as they would anyway.
/// </summary>
internal sealed unsafe class GlFlush
{
    private readonly delegate* unmanaged<void> _flush = Find();

    public void Invoke()
    {
        if (_flush is not null)
            _flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names =
            OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (
                NativeLibrary.TryLoad(name, out nint library)
                && NativeLibrary.TryGetExport(library, "glFlush", out nint call)
            )
                return (delegate* unmanaged<void>)call;
        }
        return null;
    }
}
