using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Quillmarch.Game.Tests;

/// <summary>The load test's generator: its crowds split into whole rooms, and their figures added up across processes.</summary>
public sealed class LoadFleetTests
{
    [Theory]
    [InlineData(1000, 2, new[] { 500, 500 })]
    [InlineData(1005, 2, new[] { 500, 505 })]
    [InlineData(30, 7, new[] { 10, 10, 10 })]
    [InlineData(7, 1, new[] { 7 })]
    [InlineData(90, 4, new[] { 20, 20, 20, 30 })]
    public void SplitsIntoWholeRoomsThatFollowOneAnother(int clients, int parts, int[] sizes)
    {
        var split = LoadFleet.Split(clients, parts).ToList();
        Assert.Equal(sizes, split.Select(part => part.Clients));
        Assert.All(split, part => Assert.Equal(0, part.First % LoadCrowd.RoomSize));
        Assert.Equal(
            split.Select(part => part.First).Skip(1),
            split.SkipLast(1).Select(part => part.First + part.Clients)
        );
    }

    [Fact]
    public void FiguresAddedAcrossProcessesAreThoseOfAllTheirClients()
    {
        double[][] samples =
        [
            [0.05, 3.2, 3.2, 7.9],
            [12.4, 3.3, 250],
            [],
            [20_000, 1.0],
        ];
        var whole = new Histogram();
        var parts = samples
            .Select(
                (part, i) =>
                {
                    var histogram = new Histogram();
                    foreach (var sample in part)
                    {
                        histogram.Add(sample);
                        whole.Add(sample);
                    }
                    var figures = new CrowdFigures(
                        10,
                        10 - i,
                        100 * i,
                        100 * i + i,
                        i,
                        i == 1 ? new() { ["TooSlow"] = 1 } : [],
                        new() { ["127.0.0.1:1"] = 10 - i, ["127.0.0.1:2"] = i },
                        new() { ["127.0.0.1:1"] = 100 * i },
                        new() { ["InLobby 0/10 NoSuchRoom"] = i },
                        histogram.ToPairs(),
                        new() { ["127.0.0.1:1"] = histogram.ToPairs() },
                        [],
                        i == 3 ? histogram.ToPairs() : [],
                        histogram.ToPairs(),
                        i == 1 ? histogram.ToPairs() : []
                    );
                    // As it crosses from a load process.
                    return JsonSerializer.Deserialize<CrowdFigures>(JsonSerializer.Serialize(figures))!;
                }
            )
            .ToList();

        var sum = CrowdFigures.Sum(parts);
        Assert.Equal((40, 6, 600L, 6L, 6), (sum.Clients, sum.Dropped, sum.Delivered, sum.Lost, sum.Misordered));
        Assert.Equal(1, sum.Disconnections["TooSlow"]);
        Assert.Equal(6, sum.Unready["InLobby 0/10 NoSuchRoom"]);
        Assert.Equal(new Dictionary<string, int> { ["127.0.0.1:1"] = 34, ["127.0.0.1:2"] = 6 }, sum.Held);
        foreach (var share in new[] { 0.0, 0.3, 0.5, 0.9, 0.99, 1 })
            Assert.Equal(whole.Milliseconds(share), sum.DelayMs(share));
        Assert.Equal((0.0, 3.2, 9999.9), (sum.DelayMs(0), sum.DelayMs(0.5), sum.DelayMs(1)));
        Assert.Equal(whole.Milliseconds(0.99), sum.DelayMs("127.0.0.1:1", 0.99));
        Assert.Equal(0, sum.DelayMs("127.0.0.1:2", 0.99));
        Assert.Equal(0, sum.LateMs(0.99));
        Assert.Equal((1.0, 9999.9), (sum.SendMs(0.5), sum.SendMs(1)));
        Assert.Equal(whole.Milliseconds(0.99), sum.ReadDelayMs(0.99));
        Assert.Equal((12.4, 250.0), (sum.SocketWaitMs(0.5), sum.SocketWaitMs(1)));
    }

    [Theory]
    [InlineData(
        "  7: 0100007F:9F8F 00000000:0000 07 00000000:001E8680 00:00000000 00000000 0 0 1234 2 0000000000000000 44058",
        "127.0.0.1",
        0x9F8F,
        1234,
        44058
    )]
    [InlineData(
        "1021: 0302017F:D431 0100007F:9F8F 01 00000000:00000000 00:00000000 00000000 0 0 99 2 0000000000000000 0",
        "127.1.2.3",
        0xD431,
        99,
        0
    )]
    public void ReadsTheSystemsRowOfASocket(string row, string address, int port, long inode, long drops) =>
        Assert.Equal((IPAddress.Parse(address), port, inode, drops), SocketDrops.Parse(row));

    [Theory]
    [InlineData(
        "  sl  local_address rem_address   st tx_queue rx_queue tr tm->when retrnsmt   uid  timeout inode ref pointer drops"
    )]
    [InlineData("  7: 00000000000000000000000001000000:9F8F 00000000000000000000000000000000:0000 07 0:0 0 0")]
    [InlineData("")]
    public void SkipsWhatIsNotARowOfAnIPv4Socket(string row) => Assert.Null(SocketDrops.Parse(row));

    [Fact]
    public void CountsTheDropsOfTheLoadProcessesSocketsAndNoOneElses()
    {
        Assert.SkipUnless(File.Exists("/proc/net/udp"), "The system does not tell of its sockets.");
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveBufferSize = 4096,
        };
        full.Bind(new IPEndPoint(IPAddress.Parse("127.1.250.250"), 0));
        using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var before = SocketDrops.Read([], [Environment.ProcessId])!;
        for (int i = 0; i < 200; i++)
            sender.SendTo(new byte[1000], full.LocalEndPoint!);

        var dropped = SocketDrops.Between(before, SocketDrops.Read([], [Environment.ProcessId]))!;
        Assert.InRange(dropped.Load, 100, 200);
        Assert.Equal(0, dropped.Server);
        var port = ((IPEndPoint)full.LocalEndPoint!).Port;
        Assert.Equal(new SocketDrops(0, 0), SocketDrops.Read([port], []));
    }

    /// <summary>The whole verb, as an operator runs it: a server, and two load processes that each hold whole rooms.</summary>
    [Fact]
    public void TwoLoadProcessesPlayWithoutLosingAMessage()
    {
        var start = new ProcessStartInfo(
            "dotnet",
            [
                typeof(LoadFleet).Assembly.Location,
                "load",
                "--clients",
                "40",
                "--seconds",
                "1",
                "--load-processes",
                "2",
                "--workers",
                "2",
            ]
        )
        {
            RedirectStandardOutput = true,
        };
        using var load = Process.Start(start)!;
        string output = load.StandardOutput.ReadToEnd();
        Assert.True(load.WaitForExit(TimeSpan.FromMinutes(2)), "The load test did not end.");

        using var figures = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        var root = figures.RootElement;
        Assert.Equal(
            (2, 0, 0L, 0),
            (
                root.GetProperty("loadProcesses").GetInt32(),
                root.GetProperty("dropped").GetInt32(),
                root.GetProperty("lost").GetInt64(),
                root.GetProperty("misordered").GetInt32()
            )
        );
        Assert.True(root.GetProperty("delivered").GetInt64() > 0, output);
        Assert.Equal(0, load.ExitCode);
    }
}
