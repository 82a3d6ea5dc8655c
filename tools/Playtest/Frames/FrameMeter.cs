using Quillmarch;
using Quillmarch.Rendering;

namespace Playtest;

/// <summary>Counts the frames of a window over a set time, after some to settle in, and how each was spent.</summary>
internal sealed class FrameMeter(double settleSeconds, double seconds)
{
    private readonly List<FrameTiming> frames = [];
    private readonly PaintFigures[] steps = new PaintFigures[Enum.GetValues<PaintStep>().Length];
    private double elapsed;

    public bool IsComplete => elapsed >= settleSeconds + seconds;

    public void Record(FrameTiming frame, ReadOnlySpan<PaintFigures> paintSteps)
    {
        elapsed += frame.Whole;
        if (elapsed <= settleSeconds)
            return;
        frames.Add(frame);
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

    /// <summary>By step of the drawing, what one frame took on average.</summary>
    public Dictionary<string, PaintStepReport>? Paint { get; init; }
}

/// <param name="Ms">The main thread's milliseconds in the step.</param>
/// <param name="WorkMs">Of those, the milliseconds it ran for, not waiting for the rasteriser or for other work of the machine.</param>
/// <param name="Draws">The draw calls it issued.</param>
/// <param name="Triangles">The triangles those draws sent.</param>
public sealed record PaintStepReport(double Ms, double WorkMs, double Draws, long Triangles);
