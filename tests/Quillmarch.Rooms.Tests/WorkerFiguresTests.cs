using System.Diagnostics;

namespace Quillmarch.Rooms.Tests;

public sealed class WorkerFiguresTests
{
    /// <summary>Counts by tenth of a millisecond: bucket i holds waits up to (i + 1) / 10 ms.</summary>
    [Theory]
    [InlineData(new long[] { }, 0.5, 0)] // nothing counted
    [InlineData(new long[] { 0, 0, 4 }, 0.99, 0.3)]
    [InlineData(new long[] { 50, 49, 1 }, 0.5, 0.1)] // the median falls on the last of the first bucket
    [InlineData(new long[] { 50, 49, 1 }, 0.99, 0.2)]
    [InlineData(new long[] { 50, 49, 1 }, 0.995, 0.3)] // one in a hundred and more lands on the slowest
    public void A_percentile_is_the_bucket_that_the_share_of_counts_reaches(
        long[] counts,
        double share,
        double expected
    )
    {
        var padded = counts.Concat(Enumerable.Repeat(0L, 8)).ToArray();
        Assert.Equal(expected, WorkerFigures.Percentile(padded, share), 6);
    }

    [Fact]
    public void Taking_the_figures_starts_them_afresh_and_keeps_handed_over_players_apart()
    {
        var figures = new WorkerFigures();
        var ms = Stopwatch.Frequency / 1000;
        var start = 1_000 * ms;
        for (var i = 0; i < 99; i++)
            figures.Sent(start, start + 2 * ms, handedOver: false);
        figures.Sent(start, start + 40 * ms, handedOver: false);
        figures.Sent(start, start + 9 * ms, handedOver: true);
        figures.Sent(start, start + 60_000 * ms, handedOver: true); // past the last bucket
        figures.Round(start);
        figures.Round(start + 3 * ms);

        var taken = figures.Take();
        Assert.Equal((100L, 2L, 1L), (taken.Packets, taken.HandedOver, taken.Rounds));
        Assert.Equal(2.1, taken.WaitMsP50, 6);
        Assert.Equal(2.1, taken.WaitMsP99, 6);
        Assert.Equal(1000, taken.HandedOverWaitMsP99);

        Assert.Equal(default, figures.Take());
    }
}
