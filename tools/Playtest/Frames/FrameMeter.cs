using Quillmarch;
using Quillmarch.Rendering;

namespace Playtest;

/// <summary>Counts the frames of a window over a set time, after some to settle in, and how each was spent.</summary>
internal sealed class FrameMeter(double settleSeconds, double seconds)
{
    private readonly List<FrameTiming> frames = [];
    private readonly PaintFigures[] steps = new PaintFigures[Enum.GetValues<PaintStep>().Length];
    private double elapsed;
    private LongestFrameReport? longest;
    private Runtime last = Runtime.Now();

    public bool IsComplete => elapsed >= settleSeconds + seconds;

    public void Record(FrameTiming frame, ReadOnlySpan<PaintFigures> paintSteps)
    {
        elapsed += frame.Whole;
        Runtime before = last;
        last = Runtime.Now();
        if (elapsed <= settleSeconds)
            return;
        frames.Add(frame);
        if (frame.Whole * 1000 > (longest?.Ms ?? 0))
            longest = LongestFrameReport.Of(frame, paintSteps, elapsed - settleSeconds, last.Since(before));
        for (int i = 0; i < steps.Length; i++)
        {
            PaintFigures step = paintSteps[i];
            steps[i] = new PaintFigures(
                steps[i].Seconds + step.Seconds,
                steps[i].WorkSeconds + step.WorkSeconds,
                steps[i].Draws + step.Draws,
                steps[i].Triangles + step.Triangles
            );
        }
    }

    public WindowReport Report(WindowOptions options, string map)
    {
        if (frames.Count == 0)
            return new WindowReport(map, options.Width, options.Height, Environment.ProcessorCount);

        double measured = frames.Sum(frame => frame.Whole);
        var sorted = frames.Select(frame => frame.Whole).Order().ToList();
        double Share(Func<FrameTiming, double> part) => Math.Round(frames.Sum(part) / measured, 2);
        return new WindowReport(map, options.Width, options.Height, Environment.ProcessorCount)
        {
            Seconds = Math.Round(measured, 1),
            Fps = Math.Round(frames.Count / measured, 1),
            FrameMsP99 = Math.Round(sorted[(int)Math.Ceiling(sorted.Count * 0.99) - 1] * 1000, 1),
            FrameMsMax = Math.Round(sorted[^1] * 1000, 1),
            PaintShare = Share(frame => frame.Paint),
            StepShare = Share(frame => frame.Step),
            SwapShare = Share(frame => frame.Swap),
            Longest = longest,
            Paint = Enum.GetValues<PaintStep>()
                .ToDictionary(
                    step => step.ToString().ToLowerInvariant(),
                    step => new PaintStepReport(
                        Math.Round(steps[(int)step].Seconds * 1000 / frames.Count, 2),
                        Math.Round(steps[(int)step].WorkSeconds * 1000 / frames.Count, 2),
                        Math.Round((double)steps[(int)step].Draws / frames.Count, 1),
                        steps[(int)step].Triangles / frames.Count
                    )
                ),
        };
    }
}

/// <param name="PaintShare">Of the frame's time, what the main thread spent issuing draws.</param>
/// <param name="StepShare">What it spent stepping the engine.</param>
/// <param name="SwapShare">What it waited at the swap for the rasteriser to finish the picture.</param>
public sealed record WindowReport(string Map, int Width, int Height, int Cores)
{
    public double Seconds { get; init; }
    public double Fps { get; init; }
    public double FrameMsP99 { get; init; }
    public double FrameMsMax { get; init; }
    public double PaintShare { get; init; }
    public double StepShare { get; init; }
    public double SwapShare { get; init; }
    public int Quality { get; init; }
    public int Errors { get; init; }

    /// <summary>Where the longest frame went.</summary>
    public LongestFrameReport? Longest { get; init; }

    /// <summary>By step of the drawing, what one frame took on average.</summary>
    public Dictionary<string, PaintStepReport>? Paint { get; init; }
}

/// <param name="Ms">The main thread's milliseconds in the step.</param>
/// <param name="WorkMs">Of those, the milliseconds it ran for, not waiting for the rasteriser or for other work of the machine.</param>
/// <param name="Draws">The draw calls it issued.</param>
/// <param name="Triangles">The triangles those draws sent.</param>
public sealed record PaintStepReport(double Ms, double WorkMs, double Draws, long Triangles);

/// <summary>How the longest frame was spent, to tell a slow draw from a slow step or a long wait at the swap.</summary>
/// <param name="At">Seconds into the measured time.</param>
/// <param name="SlowestStep">The step of the drawing that took longest in it, with its milliseconds.</param>
/// <param name="Collections">Collections of the heap since the frame before, by generation; one of an older generation counts for the younger too.</param>
/// <param name="CollectionPauseMs">What they stopped the process for.</param>
/// <param name="CompiledMethods">Methods compiled since the frame before.</param>
public sealed record LongestFrameReport(
    double Ms,
    double At,
    double PaintMs,
    double StepMs,
    double SwapMs,
    string SlowestStep,
    double SlowestStepMs,
    int[] Collections,
    double CollectionPauseMs,
    long CompiledMethods
)
{
    public static LongestFrameReport Of(
        FrameTiming frame,
        ReadOnlySpan<PaintFigures> steps,
        double at,
        Runtime.Change change
    )
    {
        int slowest = 0;
        for (int i = 1; i < steps.Length; i++)
        {
            if (steps[i].Seconds > steps[slowest].Seconds)
                slowest = i;
        }
        return new LongestFrameReport(
            Math.Round(frame.Whole * 1000, 1),
            Math.Round(at, 1),
            Math.Round(frame.Paint * 1000, 1),
            Math.Round(frame.Step * 1000, 1),
            Math.Round(frame.Swap * 1000, 1),
            ((PaintStep)slowest).ToString().ToLowerInvariant(),
            Math.Round(steps[slowest].Seconds * 1000, 1),
            change.Collections,
            Math.Round(change.Pause.TotalMilliseconds, 1),
            change.CompiledMethods
        );
    }
}

/// <summary>What the runtime has done so far that stops or slows the game's thread.</summary>
public readonly record struct Runtime(int[] Collections, TimeSpan Pause, long CompiledMethods)
{
    public static Runtime Now() =>
        new(
            [.. Enumerable.Range(0, GC.MaxGeneration + 1).Select(GC.CollectionCount)],
            GC.GetTotalPauseDuration(),
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false)
        );

    public Change Since(Runtime before) =>
        new(
            [.. Collections.Select((count, generation) => count - before.Collections[generation])],
            Pause - before.Pause,
            CompiledMethods - before.CompiledMethods
        );

    public readonly record struct Change(int[] Collections, TimeSpan Pause, long CompiledMethods);
}
