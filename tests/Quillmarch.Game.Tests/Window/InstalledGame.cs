using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Quillmarch.Game.Tests.Window;

/// <summary>
/// A copy of the real executable and its content in a folder of its own, with a virtual screen to run on. It is the
/// published build that QUILLMARCH_BUILD names, or else the one built with the tests.
/// </summary>
internal sealed class InstalledGame : IDisposable
{
    public const int Width = 640,
        Height = 360;

    /// <summary>
    /// How long a wait for the game may take before it counts as hung. A loaded machine's software renderer can take
    /// a minute to load a scene that takes seconds on a quiet one.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillmarch-");
    private readonly List<Process> processes = [];
    private readonly ConcurrentQueue<string> unreadLines = [];
    private Process? game;
    private string display = "";

    /// <param name="fixture">More definitions, beside the shipped content.</param>
    public InstalledGame(string fixture = "")
    {
        var tests = new DirectoryInfo(AppContext.BaseDirectory);
        string? published = Environment.GetEnvironmentVariable("QUILLMARCH_BUILD");
        Copy(published ?? Path.Combine(tests.Parent!.Parent!.FullName, "Quillmarch", tests.Name), folder.FullName);
        if (published is null)
            Copy(ContentFiles.FindDirectory(), Inside("content"));
        File.WriteAllText(Inside("content/fixture.yaml"), fixture);
    }

    /// <summary>Games with the same port meet on one server.</summary>
    public int Port { get; init; } = FreePort();

    public string Inside(string path) => Path.Combine(folder.FullName, path);

    public void EditContent(string path, string pattern, string replacement)
    {
        string file = Inside($"content/{path}"),
            text = File.ReadAllText(file);
        Assert.Matches(pattern, text);
        File.WriteAllText(file, Regex.Replace(text, pattern, replacement));
    }

    public void StartScreen(string arguments = "")
    {
        var screen = Start(
            "Xvfb",
            $"-displayfd 1 -nolisten tcp -noreset -screen 0 {Width}x{Height}x24 -fbdir \"{folder.FullName}\" {arguments}"
        );
        display = ":" + screen.StandardOutput.ReadLine();
    }

    /// <param name="arguments">A folder of its own for the saved data unless they give one.</param>
    public void Launch(string arguments = "")
    {
        string data = arguments.Contains("--data-dir") ? "" : $"--data-dir \"{Inside("data")}\" ";
        game = Start(Inside("Quillmarch"), $"{data}--port {Port} --size {Width}x{Height} {arguments}");
        game.OutputDataReceived += Keep;
        game.ErrorDataReceived += Keep;
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        void Keep(object _, DataReceivedEventArgs line) => unreadLines.Enqueue(line.Data ?? "");
    }

    /// <summary>Waits for the game to end, and returns the exit code and what it printed since the last line awaited.</summary>
    public (int Code, string Output) WaitForExit()
    {
        Assert.True(game!.WaitForExit(Patience), "The game did not end.");
        game.WaitForExit();
        string output = string.Join('\n', unreadLines).Trim();
        unreadLines.Clear();
        return (game.ExitCode, output);
    }

    /// <summary>Reads the game's output up to a line that matches, and returns the pattern's first group.</summary>
    public string WaitForLine(string pattern)
    {
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < Patience; Thread.Sleep(20))
        {
            while (unreadLines.TryDequeue(out string? line))
            {
                Assert.DoesNotMatch("^(fail|crit):|Unhandled", line);
                if (Regex.Match(line, pattern) is { Success: true } match)
                    return match.Groups[1].Value;
            }
        }
        throw new TimeoutException($"The game never printed '{pattern}'.");
    }

    public void Terminate() => Start("sh", $"-c \"kill {game!.Id}\"").WaitForExit();

    /// <summary>Sends real key and mouse events, in xdotool's words.</summary>
    public void Send(string events) => Start("xdotool", events).WaitForExit();

    public void WaitForHue(string hue, (int X, int Y) place)
    {
        var (x, y) = place;
        var clock = Stopwatch.StartNew();
        while (Hue.Of(Pixel(x, y)) != hue && clock.Elapsed < Patience)
            Thread.Sleep(50);
        Assert.Equal(hue, Hue.Of(Pixel(x, y)));
    }

    public void Dispose()
    {
        foreach (var process in Enumerable.Reverse(processes))
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
        folder.Delete(recursive: true);
    }

    private static int FreePort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    private static void Copy(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>The server keeps its screen in a file, as a window dump: a header, a colour table, then BGRX rows.</summary>
    private Color Pixel(int x, int y)
    {
        byte[] dump = File.ReadAllBytes(Inside("Xvfb_screen0"));
        int Field(int index) => BinaryPrimitives.ReadInt32BigEndian(dump.AsSpan(index * 4));
        (int headerSize, int rowSize, int tableEntries) = (Field(0), Field(12), Field(19));
        int at = headerSize + tableEntries * 12 + y * rowSize + x * 4;
        return new Color(dump[at + 2] / 255f, dump[at + 1] / 255f, dump[at] / 255f);
    }

    private Process Start(string program, string arguments)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display },
        };
        processes.Add(Process.Start(start)!);
        return processes[^1];
    }
}
