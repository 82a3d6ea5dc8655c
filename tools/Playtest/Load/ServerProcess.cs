using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillmarch.Server;

namespace Playtest;

/// <summary>The room server as a process of its own, on a free loopback port.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    public ServerProcess()
    {
        string[] arguments = [typeof(ServerCommand).Assembly.Location, "--address", "127.0.0.1", "--port", "0"];
        process = Process.Start(new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true })!;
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

    public string Address { get; }
    public TimeSpan ProcessorTime => Refreshed().TotalProcessorTime;
    public long PeakBytes => Refreshed().PeakWorkingSet64;

    public void Dispose()
    {
        process.Kill();
        process.Dispose();
    }

    private Process Refreshed()
    {
        process.Refresh();
        return process;
    }
}
