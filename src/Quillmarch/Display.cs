using System.Globalization;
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

    /// <summary>
    /// Leaves a core to the main thread, should the window be drawn in software. Mesa's rasteriser starts a thread for
    /// each core, and a frame has it shade one part of the picture while the main thread issues the next part and steps
    /// the engine, so a thread on every core would take the main thread's own. To be called before the window opens. A
    /// count given in the variable itself stands.
    /// </summary>
    public static void LeaveCoreToMainThread()
    {
        const string threads = "LP_NUM_THREADS";
        if (
            !OperatingSystem.IsLinux()
            || Environment.ProcessorCount < 3
            || Environment.GetEnvironmentVariable(threads) is not null
        )
            return;
        // The runtime keeps a copy of the environment of its own; the system library reads the process's.
        setenv(threads, (Environment.ProcessorCount - 1).ToString(CultureInfo.InvariantCulture), 0);
    }

    /// <summary>
    /// Keeps the C library's heap at the size that a frame's drawing brings it to. A software renderer allocates the
    /// shaded corners of each draw and frees them after, and the library would hand the freed top of its heap back to
    /// the system each time, so that the next draw faults every page of it in afresh: about a tenth of the main thread's
    /// time. To be called before the window opens; does nothing where the library has no such setting.
    /// </summary>
    public static void KeepHeapForDriver()
    {
        const int trimThreshold = -1,
            topPad = -2,
            mmapThreshold = -3;
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // Large blocks come from the heap too, rather than a mapping of their own that is unmapped on free.
            mallopt(mmapThreshold, 32 << 20);
            mallopt(trimThreshold, 512 << 20);
            mallopt(topPad, 16 << 20);
        }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc")]
    private static extern int mallopt(int parameter, int value);

    [DllImport("libc")]
    private static extern int setenv(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value,
        int overwrite
    );

    [DllImport("libGL.so.1")]
    private static extern nint glGetString(int name);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);
}
