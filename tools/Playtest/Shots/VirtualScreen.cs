using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillmarch;

namespace Playtest;

/// <summary>Gives this process a display where the machine has none.</summary>
public static class VirtualScreen
{
    public static void StartIfNeeded()
    {
        if (Display.IsAvailable())
            return;

        // The server picks a free number and prints it, and quits by itself when this process lets go of it.
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -terminate -nolisten tcp -screen 0 1920x1080x24")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            // The window library reads the C environment, which .NET's own setter leaves alone.
            setenv("DISPLAY", ":" + Process.Start(start)!.StandardOutput.ReadLine(), overwrite: 1);
        }
        catch (Win32Exception missing)
        {
            throw new InvalidOperationException("There is no display, and Xvfb is not installed.", missing);
        }
        if (!Display.IsAvailable())
            throw new InvalidOperationException("There is no display, and Xvfb did not start.");
    }

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);
}
