using Quillmarch.Rooms.Server;

namespace Quillmarch.Game.Tests;

/// <summary>How a region's load test shares the machine's cores out: each server its own, the load and Redis the rest.</summary>
public sealed class CoreLayoutTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(64, 1)]
    [InlineData(1, 0)]
    public void GivesEachServerCoresOfItsOwnOrNoLayoutWhereTheMachineHasNoRoom(int servers, int each)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Cores are given out on Linux only.");
        int cores = Environment.ProcessorCount;
        var layout = CoreLayout.TryOf(servers, each);
        if (each == 0 || servers * each > cores - 3)
        {
            Assert.Null(layout);
            return;
        }

        var lists = layout!.Servers.Append(layout.Rest).Select(Parse).ToList();
        Assert.Equal(servers, layout.Servers.Count);
        Assert.All(lists.SkipLast(1), list => Assert.Equal(each, list.Count));
        // No core is given twice, and none is left out.
        Assert.Equal(Enumerable.Range(0, cores), lists.SelectMany(list => list).Order());
    }

    /// <summary>A plain load's server is given cores only where the load processes keep the cores they need.</summary>
    [Theory]
    [InlineData(1, 4, 15, 8, true)]
    [InlineData(1, 10, 15, 8, false)]
    [InlineData(1, 2, 15, 2, true)]
    [InlineData(1, 13, 15, 0, false)]
    [InlineData(1, 12, 15, 0, true)]
    [InlineData(4, 3, 15, 3, true)]
    [InlineData(4, 3, 15, 4, false)]
    public void FitsWhereTheRestKeepsWhatTheLoadNeeds(int servers, int each, int cores, int need, bool fits) =>
        Assert.Equal(fits, CoreLayout.Fits(servers, each, cores, need));

    /// <summary>Two cores a worker, for its helper, or none of its own where the load processes would lack theirs.</summary>
    [Theory]
    [InlineData(2, 3, 15, 4)]
    [InlineData(4, 7, 15, 8)]
    [InlineData(4, 11, 15, null)]
    [InlineData(1, 1, 5, 2)]
    [InlineData(1, 1, 4, null)]
    public void GivesAPlainLoadsServerRoomForItsHelpers(int workers, int need, int cores, int? each) =>
        Assert.Equal(each, LoadVerb.ServerCoresFor(workers, need, cores));

    /// <summary>Clients as whole shares of a worker and some over, so that the table follows the server's default.</summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 16, 3)]
    [InlineData(5, 0, 5)]
    public void GivesADefaultServerACoreForEachWorkerThatItsClientsFill(int shares, int over, int cores) =>
        Assert.Equal(cores, LoadVerb.CoresTaken(shares * new ServerOptions().ConnectionsPerWorker + over));

    /// <summary>A server runs in a raised session of its own whether or not it has cores of its own.</summary>
    [Theory]
    [InlineData("0")]
    [InlineData(null)]
    public void StartsTheProgramItselfOnItsCoresInARaisedSessionOfItsOwnWhereTheSystemAllowsIt(string? cores)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Cores are given out on Linux only.");
        var (program, arguments) = CoreLayout.On(cores, "sleep", ["30"]);
        var ownNiceness = CoreLayout.NicenessOf(Environment.ProcessId);
        using var started = CoreLayout.Start(
            new System.Diagnostics.ProcessStartInfo(program, arguments),
            CoreLayout.Niceness
        );
        try
        {
            // The wrappers hand over to the program, so that the id is the program's and its threads inherit both.
            var status = "";
            for (var tries = 0; tries < 100 && !status.Contains("Name:\tsleep"); tries++, Thread.Sleep(20))
                status = File.ReadAllText($"/proc/{started.Id}/status");
            var allowed = cores ?? $"0-{Environment.ProcessorCount - 1}";
            Assert.Contains($"Cpus_allowed_list:\t{allowed}\n", status);
            // Raising a priority takes the right to (root here, as on CI); without it the program runs as usual. The
            // niceness is its session's, never this one's.
            var expected = Environment.UserName == "root" ? CoreLayout.Niceness : 0;
            Assert.Equal(expected, CoreLayout.NicenessOf(started.Id));
            Assert.Equal(ownNiceness, CoreLayout.NicenessOf(Environment.ProcessId));
        }
        finally
        {
            started.Kill();
        }
    }

    [Theory]
    [InlineData("0", new[] { 0 })]
    [InlineData("4-7", new[] { 4, 5, 6, 7 })]
    [InlineData("0,2-3,9", new[] { 0, 2, 3, 9 })]
    public void ReadsACoreListAsTasksetWritesIt(string list, int[] cores) =>
        Assert.Equal(cores, CoreTimes.Cores(list).Order());

    /// <summary>A list as <c>taskset</c> reads it here: one core, or a range.</summary>
    private static List<int> Parse(string list) =>
        list.Split('-') switch
        {
            [var one] => [int.Parse(one)],
            [var first, var last] => [.. Enumerable.Range(int.Parse(first), int.Parse(last) - int.Parse(first) + 1)],
            _ => throw new FormatException(list),
        };
}
