using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// The processor time of the calling thread, where the system keeps it (Linux); elsewhere the wall clock stands in.
/// A thread that was kept waiting for a core has not worked for that time, so its own clock tells how busy it is
/// whatever else the machine runs, where the wall clock would count each wait as work.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuClock = 3;

    public static readonly bool IsThreadTime = OperatingSystem.IsLinux() && Probe();

    /// <summary>Seconds that the calling thread has run for, or of the wall clock where the system does not tell.</summary>
    public static double Seconds()
    {
        if (IsThreadTime && ClockGetTime(ThreadCpuClock, out var time) == 0)
            return time.Seconds + time.Nanoseconds * 1e-9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuClock, out _) == 0;
        }
        catch (Exception fault) when (fault is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
