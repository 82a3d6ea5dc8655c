using System.Diagnostics;
using Quillmarch.Rooms.Transport;

namespace Quillmarch.Rendering;

/// <summary>The steps of drawing a frame, in the order that they come.</summary>
public enum PaintStep
{
    Icons,
    Gather,
    Shadows,
    Opaque,

    /// <summary>Testing the boxes of what the opaque pass left out as hidden, for the next picture.</summary>
    Occlusion,
    Sky,
    Transparent,
    Effects,
    Post,
    Interface,
}

/// <summary>What one step of drawing took in a frame: the main thread's time, the draws and the triangles sent.</summary>
/// <param name="Seconds">From the step's start to its end.</param>
/// <param name="WorkSeconds">Of that, what the thread spent working rather than waiting; 0 where the system cannot tell.</param>
/// <param name="AllocatedBytes">What the thread allocated on the heap in it.</param>
public readonly record struct PaintFigures(
    double Seconds,
    double WorkSeconds,
    int Draws,
    long Triangles,
    long AllocatedBytes
);

/// <summary>Times each step of a frame's drawing on the main thread, and counts what each sends to the graphics card.</summary>
internal sealed class FrameProfile
{
    private readonly PaintFigures[] _steps = new PaintFigures[Enum.GetValues<PaintStep>().Length];
    private PaintStep? _current;
    private long _since;
    private double _workSince;
    private long _bytesSince;
    private int _draws;
    private long _triangles;

    public ReadOnlySpan<PaintFigures> Steps => _steps;

    public void Clear()
    {
        Array.Clear(_steps);
        _current = null;
    }

    /// <summary>Ends the step in hand and starts this one.</summary>
    public void Enter(PaintStep step)
    {
        End();
        (_current, _since, _workSince, _draws, _triangles) = (step, Stopwatch.GetTimestamp(), WorkSoFar(), 0, 0);
        _bytesSince = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End()
    {
        if (_current is not { } step)
            return;
        PaintFigures before = _steps[(int)step];
        _steps[(int)step] = new PaintFigures(
            before.Seconds + Stopwatch.GetElapsedTime(_since).TotalSeconds,
            before.WorkSeconds + WorkSoFar() - _workSince,
            before.Draws + _draws,
            before.Triangles + _triangles,
            before.AllocatedBytes + GC.GetAllocatedBytesForCurrentThread() - _bytesSince
        );
        _current = null;
    }

    public void Count(int triangles)
    {
        _draws++;
        _triangles += triangles;
    }

    /// <summary>The seconds that this thread has run for, or 0 where the system cannot tell.</summary>
    private static double WorkSoFar() => ThreadClock.IsThreadTime ? ThreadClock.Seconds() : 0;
}
