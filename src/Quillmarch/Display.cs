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

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);
}
