using Quillmarch;
using Quillmarch.Rendering;

namespace Playtest;

/// <summary>
/// Counts the frames of a window over a set time, after some to settle in, and how each was spent. It allocates
/// nothing as it counts, so that what the run shows of the heap is the game's.
/// </summary>
internal sealed class FrameMeter
{
    /// <summary>Room for frames well beyond the cap, made before the count starts.</summary>
    private const int FramesPerSecondRoom = 120;

    /// <summary>
    /// A frame longer than this counts as slow: the cap's 16.7 ms and a little over, where a player starts to see the
    /// frame rate falter.
    /// </summary>
    public const double SlowMs = 18;

    private readonly double settleSeconds;
    private readonly double seconds;
    private readonly HeapEvents? heap;
    private readonly PaintFigures[] steps = new PaintFigures[Enum.GetValues<PaintStep>().Length];
    private readonly PaintFigures[] slowSteps = new PaintFigures[Enum.GetValues<PaintStep>().Length];
    private readonly double loadBefore = LoadAverage();
    private double[] wholes;
    private int count;
    private double paint,
        step,
        swap;
    private int slowCount;
    private double slowWhole,
        slowPaint,
        slowStep,
        slowSwap;
    private double elapsed;
    private LongestFrameReport? longest;
    private (DateTime From, DateTime To) longestSpan;
    private Runtime last = Runtime.Now();
    private long mainBytes,
        processBytes; // at the start of the count

    public FrameMeter(double settleSeconds, double seconds, HeapEvents? heap = null)
    {
        this.settleSeconds = settleSeconds;
        this.seconds = seconds;
        this.heap = heap;
        wholes = new double[(int)Math.Ceiling(seconds * FramesPerSecondRoom) + 1];
    }

    public bool IsComplete => elapsed >= settleSeconds + seconds;

    public void Record(FrameTiming frame, ReadOnlySpan<PaintFigures> paintSteps)
    {
        elapsed += frame.Whole;
        Runtime before = last;
        last = Runtime.Now();
        if (elapsed <= settleSeconds)
            return;
        if (count == 0)
        {
            heap?.Start();
            (mainBytes, processBytes) = (before.MainThreadBytes, before.ProcessBytes);
        }
        if (count == wholes.Length)
            Array.Resize(ref wholes, wholes.Length * 2);
        wholes[count++] = frame.Whole;
        (paint, step, swap) = (paint + frame.Paint, step + frame.Step, swap + frame.Swap);
        if (frame.Whole * 1000 > (longest?.Ms ?? 0))
        {
            DateTime now = DateTime.UtcNow;
            longest = LongestFrameReport.Of(frame, paintSteps, elapsed - settleSeconds, last.Since(before));
            longestSpan = (now - TimeSpan.FromSeconds(frame.Whole), now);
        }
        Add(steps, paintSteps);
        if (frame.Whole * 1000 > SlowMs)
        {
            slowCount++;
            (slowWhole, slowPaint, slowStep, slowSwap) = (
                slowWhole + frame.Whole,
                slowPaint + frame.Paint,
                slowStep + frame.Step,
                slowSwap + frame.Swap
            );
            Add(slowSteps, paintSteps);
        }
    }

    private static void Add(PaintFigures[] sums, ReadOnlySpan<PaintFigures> frame)
    {
        for (int i = 0; i < sums.Length; i++)
        {
            PaintFigures part = frame[i];
            sums[i] = new PaintFigures(
                sums[i].Seconds + part.Seconds,
                sums[i].WorkSeconds + part.WorkSeconds,
                sums[i].Draws + part.Draws,
                sums[i].Triangles + part.Triangles,
                sums[i].AllocatedBytes + part.AllocatedBytes
            );
        }
    }

    /// <summary>By step of the drawing, what one of so many frames took on average.</summary>
    private static Dictionary<string, PaintStepReport> StepsReport(PaintFigures[] sums, int frames) =>
        Enum.GetValues<PaintStep>()
            .ToDictionary(
                step => step.ToString().ToLowerInvariant(),
                step => new PaintStepReport(
                    Math.Round(sums[(int)step].Seconds * 1000 / frames, 2),
                    Math.Round(sums[(int)step].WorkSeconds * 1000 / frames, 2),
                    Math.Round((double)sums[(int)step].Draws / frames, 1),
                    sums[(int)step].Triangles / frames,
                    sums[(int)step].AllocatedBytes / frames
                )
            );

    /// <summary>The machine's load average over the last minute, or 0 where the system does not tell it.</summary>
    private static double LoadAverage()
    {
        try
        {
            string line = File.ReadAllText("/proc/loadavg");
            return double.Parse(line[..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }

    public WindowReport Report(WindowOptions options, string map)
    {
        if (count == 0)
            return new WindowReport(map, options.Width, options.Height, Environment.ProcessorCount);

        double measured = wholes.AsSpan(0, count).ToArray().Sum();
        var sorted = wholes.AsSpan(0, count).ToArray().Order().ToList();
        double Share(double part) => Math.Round(part / measured, 2);
        IReadOnlyList<HeapEvents.Collection> collections = heap?.Collections ?? [];
        return new WindowReport(map, options.Width, options.Height, Environment.ProcessorCount)
        {
            Seconds = Math.Round(measured, 1),
            Fps = Math.Round(count / measured, 1),
            FrameMsP99 = Math.Round(sorted[(int)Math.Ceiling(sorted.Count * 0.99) - 1] * 1000, 1),
            FrameMsMax = Math.Round(sorted[^1] * 1000, 1),
            PaintShare = Share(paint),
            StepShare = Share(step),
            SwapShare = Share(swap),
            MainThreadBytesPerFrame = (last.MainThreadBytes - mainBytes) / count,
            ProcessBytesPerFrame = (last.ProcessBytes - processBytes) / count,
            Longest = longest is null
                ? null
                : longest with
                {
                    Heap =
                    [
                        .. collections
                            .Where(collection =>
                                collection.StartedAt >= longestSpan.From && collection.StartedAt <= longestSpan.To
                            )
                            .Select(collection => new CollectionReport(
                                collection.Generation,
                                collection.Kind,
                                collection.Reason,
                                Math.Round(collection.PauseMs, 1)
                            )),
                    ],
                },
            Collections = heap is null ? null : CollectionsReport.Of(collections),
            Allocations = heap?.Allocations(12),
            Paint = StepsReport(steps, count),
            Slow =
                slowCount == 0
                    ? null
                    : new SlowFramesReport(
                        SlowMs,
                        slowCount,
                        Math.Round(slowWhole * 1000 / slowCount, 1),
                        Math.Round(slowPaint * 1000 / slowCount, 1),
                        Math.Round(slowStep * 1000 / slowCount, 1),
                        Math.Round(slowSwap * 1000 / slowCount, 1),
                        StepsReport(slowSteps, slowCount)
                    ),
            Load = [loadBefore, LoadAverage()],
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

    /// <summary>What the main thread allocated a frame: the engine's step, the drawing and the interface.</summary>
    public long MainThreadBytesPerFrame { get; init; }

    /// <summary>What the whole process allocated a frame, the room's server and the bots' lines included.</summary>
    public long ProcessBytesPerFrame { get; init; }

    /// <summary>The collections in the measured time, by generation and kind.</summary>
    public CollectionsReport? Collections { get; init; }

    /// <summary>The types that the runtime's allocation samples fell on most in the measured time.</summary>
    public IReadOnlyList<HeapEvents.SampledAllocation>? Allocations { get; init; }

    /// <summary>Where the longest frame went.</summary>
    public LongestFrameReport? Longest { get; init; }

    /// <summary>By step of the drawing, what one frame took on average.</summary>
    public Dictionary<string, PaintStepReport>? Paint { get; init; }

    /// <summary>What the slow frames held, to set beside <see cref="Paint"/>; null when there were none.</summary>
    public SlowFramesReport? Slow { get; init; }

    /// <summary>The machine's load average over a minute as the run began and as its count ended.</summary>
    public double[]? Load { get; init; }
}

/// <summary>The frames longer than <paramref name="OverMs"/>, on average: how each was spent, and by step of its drawing.</summary>
/// <param name="Ms">The whole frame.</param>
/// <param name="PaintMs">Issuing its draws.</param>
/// <param name="StepMs">Stepping the engine.</param>
/// <param name="SwapMs">Waiting at the swap.</param>
public sealed record SlowFramesReport(
    double OverMs,
    int Count,
    double Ms,
    double PaintMs,
    double StepMs,
    double SwapMs,
    Dictionary<string, PaintStepReport> Paint
);

/// <param name="Ms">The main thread's milliseconds in the step.</param>
/// <param name="WorkMs">Of those, the milliseconds it ran for, not waiting for the rasteriser or for other work of the machine.</param>
/// <param name="Draws">The draw calls it issued.</param>
/// <param name="Triangles">The triangles those draws sent.</param>
/// <param name="Bytes">What the main thread allocated in it.</param>
public sealed record PaintStepReport(double Ms, double WorkMs, double Draws, long Triangles, long Bytes);

/// <param name="Generation">The oldest generation that it collected.</param>
/// <param name="Kind">Blocking (the process stops for the whole), background, or foreground (a young one inside a background one).</param>
/// <param name="Reason">What made the runtime start it.</param>
public sealed record CollectionReport(int Generation, string Kind, string Reason, double PauseMs);

/// <summary>The collections of a run, counted by generation and kind, and the longest pause among them.</summary>
/// <param name="ByKind">Counts keyed "generation kind", such as "2 blocking".</param>
/// <param name="Reasons">Counts keyed "generation: reason".</param>
public sealed record CollectionsReport(
    int Count,
    Dictionary<string, int> ByKind,
    Dictionary<string, int> Reasons,
    double PauseMsMax,
    double PauseMsTotal
)
{
    public static CollectionsReport Of(IReadOnlyList<HeapEvents.Collection> collections) =>
        new(
            collections.Count,
            collections
                .GroupBy(collection => $"{collection.Generation} {collection.Kind}")
                .OrderBy(group => group.Key)
                .ToDictionary(group => group.Key, group => group.Count()),
            collections
                .GroupBy(collection => $"{collection.Generation}: {collection.Reason}")
                .OrderBy(group => group.Key)
                .ToDictionary(group => group.Key, group => group.Count()),
            Math.Round(collections.Select(collection => collection.PauseMs).DefaultIfEmpty().Max(), 1),
            Math.Round(collections.Sum(collection => collection.PauseMs), 1)
        );
}

/// <summary>How the longest frame was spent, to tell a slow draw from a slow step or a long wait at the swap.</summary>
/// <param name="At">Seconds into the measured time.</param>
/// <param name="SlowestStep">The step of the drawing that took longest in it, with its milliseconds.</param>
/// <param name="Collections">Collections of the heap since the frame before, by generation; one of an older generation counts for the younger too.</param>
/// <param name="CollectionPauseMs">What they stopped the process for.</param>
/// <param name="CompiledMethods">Methods compiled since the frame before.</param>
/// <param name="Heap">The collections that began in it, as the runtime reported them.</param>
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
    public IReadOnlyList<CollectionReport>? Heap { get; init; }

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
            [change.Collections.Gen0, change.Collections.Gen1, change.Collections.Gen2],
            Math.Round(change.Pause.TotalMilliseconds, 1),
            change.CompiledMethods
        );
    }
}

/// <summary>What the runtime has done so far that stops or slows the game's thread, read without allocating.</summary>
public readonly record struct Runtime(
    Runtime.Generations Collections,
    TimeSpan Pause,
    long CompiledMethods,
    long MainThreadBytes,
    long ProcessBytes
)
{
    /// <summary>Read on the thread that draws.</summary>
    public static Runtime Now() =>
        new(
            new Generations(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)),
            GC.GetTotalPauseDuration(),
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false),
            GC.GetAllocatedBytesForCurrentThread(),
            GC.GetTotalAllocatedBytes(precise: false)
        );

    public Change Since(Runtime before) =>
        new(
            new Generations(
                Collections.Gen0 - before.Collections.Gen0,
                Collections.Gen1 - before.Collections.Gen1,
                Collections.Gen2 - before.Collections.Gen2
            ),
            Pause - before.Pause,
            CompiledMethods - before.CompiledMethods
        );

    /// <summary>Collections by generation; one of an older generation counts for the younger too.</summary>
    public readonly record struct Generations(int Gen0, int Gen1, int Gen2);

    public readonly record struct Change(Generations Collections, TimeSpan Pause, long CompiledMethods);
}
