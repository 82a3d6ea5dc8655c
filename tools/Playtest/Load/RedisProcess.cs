using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Playtest;

/// <summary>A Redis of its own for a region on this machine: on loopback, on a free port, keeping nothing on disk.</summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly string? cores;
    private Process? process;

    /// <param name="cores">The cores that it may run on, as <c>taskset</c> lists them, or null for any.</param>
    public RedisProcess(string? cores = null)
    {
        this.cores = cores;
        var random = new Random();
        for (var attempt = 0; attempt < 20 && process is null; attempt++)
        {
            Port = random.Next(20_000, 60_000);
            Start();
        }
        if (process is null)
            throw new InvalidOperationException("Redis did not start: is redis-server installed?");
    }

    public int Port { get; private set; }

    public string Lobby => $"redis://127.0.0.1:{Port}";

    /// <summary>Starts it again on the same port, empty, as after a restart.</summary>
    public void Start()
    {
        var (program, line) = CoreLayout.On(
            cores,
            "redis-server",
            [
                "--bind",
                "127.0.0.1",
                "--port",
                $"{Port}",
                "--save",
                "",
                "--appendonly",
                "no",
                "--dir",
                Path.GetTempPath(),
            ]
        );
        var started = CoreLayout.Start(
            new ProcessStartInfo(program, line) { RedirectStandardOutput = true },
            cores is null ? CoreLayout.SharedNiceness : CoreLayout.Niceness
        );
        _ = started.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        for (var wait = Stopwatch.StartNew(); wait.Elapsed.TotalSeconds < 5 && !started.HasExited; Thread.Sleep(50))
        {
            if (Answers(started.Id))
            {
                process = started;
                return;
            }
        }
        started.Kill();
        started.Dispose();
    }

    public void Stop()
    {
        process?.Kill();
        process?.WaitForExit();
        process?.Dispose();
        process = null;
    }

    public void Dispose() => Stop();

    /// <summary>Whether the Redis on the port is the one this process started, and not another that holds it.</summary>
    private bool Answers(int id)
    {
        try
        {
            using var client = new TcpClient("127.0.0.1", Port);
            var stream = client.GetStream();
            stream.Write("INFO server\r\n"u8);
            var buffer = new byte[8192];
            var read = stream.Read(buffer);
            return Encoding.ASCII.GetString(buffer, 0, read).Contains($"process_id:{id}\r\n");
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
