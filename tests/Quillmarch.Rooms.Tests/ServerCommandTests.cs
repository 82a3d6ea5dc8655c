using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillmarch.Rooms.Tests;

/// <summary>Runs the real server executable.</summary>
public sealed class ServerCommandTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillmarch-");
    private Process? server;

    [Fact]
    public void It_serves_its_configuration_and_tells_its_clients_when_a_signal_stops_it()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Signals are sent with kill.");
        const string Configuration = """{ "SendRate": 20 }""";
        var process = Start("--address 127.0.0.1 --port 0 --config config.json", Configuration);
        string address = process.StandardOutput.ReadLine()!.Split("Listening on ")[1];

        using var connector = new UdpConnector();
        using var fetch = new ConfigurationFetch(connector, address);
        string? fetched = null;
        Assert.True(SpinWait.SpinUntil(() => fetch.Poll(out fetched), Patience));
        Assert.Equal(Configuration, fetched);

        var ann = new Guest(connector, "Ann", address: address);
        RunUntil(ann, () => ann.Client.State == ConnectionState.InLobby);
        Process.Start("sh", ["-c", $"kill {process.Id}"]).Dispose();
        RunUntil(ann, () => ann.Disconnection is not null);

        Assert.Equal(DisconnectReason.ServerStopped, ann.Disconnection);
        Assert.Contains("connected as Ann", WaitForExit(code: 0));
    }

    [Theory]
    [InlineData("--config config.json", "{ \"cut\": ", "Cannot use 'config.json'")]
    [InlineData("--config config.json", "[]", "one JSON object")]
    [InlineData("--config missing.json", "", "Cannot use 'missing.json'")]
    [InlineData("--config .", "", "Cannot use '.'. It is a folder")]
    [InlineData("--config \"\"", "", "Cannot use ''")]
    [InlineData("--address ::1", "", "not an IPv4 address")]
    [InlineData("--workers 0", "", "--workers must be at least 1")]
    [InlineData("--helper-busy 0", "", "--helper-busy must be at least 1")]
    [InlineData("--address 127.0.0.1 --port TAKEN", "", "the port is taken")]
    [InlineData("--lobby http://127.0.0.1:6379", "", "is not a lobby")]
    [InlineData("--lobby redis://user:password@127.0.0.1:6379", "", "any password in QUILLMARCH_REDIS_PASSWORD")]
    [InlineData("--lobby redis://127.0.0.1:6379/x", "", "is not a lobby")]
    [InlineData("--lobby redis://127.0.0.1:1", "", "A region needs its secret")]
    [InlineData("@config.json", "--lobby\nhttp://127.0.0.1:1", "is not a lobby")]
    public void It_says_why_it_cannot_start(string arguments, string configuration, string reason)
    {
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        Start(arguments.Replace("TAKEN", $"{((IPEndPoint)taken.Client.LocalEndPoint!).Port}"), configuration);

        Assert.Contains(reason, WaitForExit(code: 1));
    }

    public void Dispose()
    {
        server?.Kill();
        server?.WaitForExit();
        server?.Dispose();
        folder.Delete(recursive: true);
    }

    private static void RunUntil(Guest guest, Func<bool> condition)
    {
        for (var clock = Stopwatch.StartNew(); !condition(); Thread.Sleep(5))
        {
            Assert.True(clock.Elapsed < Patience);
            guest.Step();
        }
    }

    private Process Start(string arguments, string configuration)
    {
        File.WriteAllText(Path.Combine(folder.FullName, "config.json"), configuration);
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Quillmarch.Server"), arguments)
        {
            WorkingDirectory = folder.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return server = Process.Start(start)!;
    }

    private string WaitForExit(int code)
    {
        Assert.True(server!.WaitForExit(Patience));
        Assert.Equal(code, server.ExitCode);
        return server.StandardOutput.ReadToEnd() + server.StandardError.ReadToEnd();
    }
}
