using System.Runtime.InteropServices;

namespace Quillmarch;

/// <summary>Finds out whether a window can open. The window library crashes outright when it cannot.</summary>
public static class Display
{
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            // The connection stays open: an X server resets, or quits, when its last client leaves.
            return XOpenDisplay(0) != 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether the open window is drawn by the processor, for want of a graphics card. Known on Linux only.</summary>
    public static bool IsDrawnInSoftware()
    {
        const int renderer = 0x1F01;
        return OperatingSystem.IsLinux()
            && Marshal.PtrToStringUTF8(glGetString(renderer)) is { } name
            && (name.StartsWith("llvmpipe") || name.StartsWith("softpipe"));
    }

    [DllImport("libGL.so.1")]
    private static extern nint glGetString(int name);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);
}
