using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmarch;

/// <summary>Hears the window library's warnings, which are the only notice it gives before crashing for want of OpenGL.</summary>
internal static unsafe class LibraryLog
{
    /// <summary>The codes of "no OpenGL", "not this version" and "no such pixel format".</summary>
    private static readonly string[] FatalErrors = ["Error: 65542", "Error: 65543", "Error: 65545"];

    private static bool isOpeningWindow;

    /// <summary>Opens the window, or ends the process with one line that says why it cannot.</summary>
    public static void Watch(Action openWindow)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Hear);
        isOpeningWindow = true;
        openWindow();
        isOpeningWindow = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Hear(int level, sbyte* format, sbyte* arguments)
    {
        string message = Logging.GetLogMessage((nint)format, (nint)arguments);
        if (isOpeningWindow && FatalErrors.Any(message.Contains))
        {
            Console.Error.WriteLine($"Quillmarch needs OpenGL 3.3, and the graphics driver lacks it ({message}).");
            Environment.Exit(1);
        }

        // The sound device reports its absence itself.
        if (!message.StartsWith("AUDIO: Failed to initialize"))
            Console.Error.WriteLine(message);
    }
}
