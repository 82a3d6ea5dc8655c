using System.Buffers.Binary;
using System.Diagnostics;

namespace Quillmarch.Game.Tests.Window;

/// <summary>A copy of the real executable and its content, with a virtual screen of its own to run on.</summary>
internal sealed class InstalledGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillmarch-");
    private readonly List<Process> processes = [];
    private string display = "";

    /// <param name="fixture">More definitions, beside the shipped content.</param>
    public InstalledGame(string fixture = "")
    {
        var tests = new DirectoryInfo(AppContext.BaseDirectory);
        Copy(Path.Combine(tests.Parent!.Parent!.FullName, "Quillmarch", tests.Name), folder.FullName);
        Copy(ContentFiles.FindDirectory(), Inside("content"));
        File.WriteAllText(Inside("content/fixture.yaml"), fixture);
    }

    public void StartScreen()
    {
        var screen = Start("Xvfb", $"-displayfd 1 -nolisten tcp -screen 0 640x360x24 -fbdir \"{folder.FullName}\"");
        display = ":" + screen.StandardOutput.ReadLine();
    }

    public Process Launch(string arguments = "") =>
        Start("dotnet", $"\"{Inside("Quillmarch.dll")}\" --data-dir \"{Inside("data")}\" --size 640x360 {arguments}");

    /// <summary>Runs the game to its end, and returns the exit code and all that it printed.</summary>
    public (int Code, string Output) Run(string arguments = "")
    {
        var game = Launch(arguments);
        Assert.True(game.WaitForExit(Patience), "The game did not end.");
        return (game.ExitCode, (game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd()).Trim());
    }

    /// <summary>Sends real key and mouse events, in xdotool's words.</summary>
    public void Send(string events) => Start("xdotool", events).WaitForExit();

    public void WaitForHue(string hue, int x, int y)
    {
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

    private string Inside(string path) => Path.Combine(folder.FullName, path);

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
