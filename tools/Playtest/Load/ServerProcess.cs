using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Quillmarch.Server;

namespace Playtest;

/// <summary>The room server as a process of its own, on a free loopback port.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    /// <param name="lobby">The region's shared lobby, or null for a server on its own.</param>
    public ServerProcess(string? lobby = null)
    {
        string[] arguments = [typeof(ServerCommand).Assembly.Location, "--address", "127.0.0.1", "--port", "0"];
        var start = new ProcessStartInfo("dotnet", lobby is null ? arguments : [.. arguments, "--lobby", lobby])
        {
            RedirectStandardOutput = true,
        };
        if (lobby is not null)
            start.Environment["QUILLMARCH_REGION_SECRET"] = RegionSecret;
        process = Process.Start(start)!;
        var listening = Regex.Match(process.StandardOutput.ReadLine() ?? "", @"Listening on (\S+)");
        if (!listening.Success)
        {
            Dispose();
            throw new InvalidOperationException("The room server did not start.");
        }
        Address = listening.Groups[1].Value;

        // A log that nobody reads would fill its pipe and stall the server.
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
    }

    /// <summary>Made up afresh for each run, as a region's servers share one secret and nobody else knows it.</summary>
    private static readonly string RegionSecret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

    public string Address { get; }

    public int Id => process.Id;
    public TimeSpan ProcessorTime => Refreshed().TotalProcessorTime;
    public long PeakBytes => Refreshed().PeakWorkingSet64;

    public void Dispose()
    {
        process.Kill();
        process.Dispose();
    }

    /// <summary>Asks it to stop, as an operator's SIGTERM would.</summary>
    public void Terminate() => Process.Start("kill", ["-TERM", $"{process.Id}"]).WaitForExit();

    private Process Refreshed()
    {
        process.Refresh();
        return process;
    }
}
