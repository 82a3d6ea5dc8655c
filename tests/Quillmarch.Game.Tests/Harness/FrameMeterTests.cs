/*
 * Feeds a meter four made-up frames and checks that the report averages the slow ones separately
 * as well as all of them together.
 */
using Playtest;
using Quillmarch.Rendering;

namespace Quillmarch.Game.Tests.Harness;

public sealed class FrameMeterTests
{
    [Fact]
    public void TheSlowFramesAreAveragedApartFromTheRest()
    {
        var meter = new FrameMeter(settleSeconds: 0, seconds: 1);
        var steps = new PaintFigures[Enum.GetValues<PaintStep>().Length];
        foreach ((double ms, long triangles) in new[] { (10.0, 100L), (20.0, 300L), (30.0, 500L), (18.0, 100L) })
        {
            // Painting takes half of each frame, so the slow frames of 20 and 30 ms average 25 ms
            // with 12.5 of paint. Their triangles average 400, those of all four 250. The array is
            // reused, so Record must take its figures at once.
            steps[(int)PaintStep.Opaque] = new PaintFigures(ms / 2000, ms / 4000, 2, triangles, 0);
            meter.Record(new FrameTiming(ms / 2000, 0.001, ms / 4000, ms / 1000), steps);
        }

        WindowReport report = meter.Report(new WindowOptions(), "Yard");
        // Only what is over the mark counts as slow: a frame of 18 ms is not.
        Assert.Equal(
            (2, 25.0, 12.5, 1.0),
            (report.Slow!.Count, report.Slow.Ms, report.Slow.PaintMs, report.Slow.StepMs)
        );
        Assert.Equal(400, report.Slow.Paint["opaque"].Triangles);
        Assert.Equal(250, report.Paint!["opaque"].Triangles);
        Assert.Equal(2, report.Load!.Length);
    }
}
