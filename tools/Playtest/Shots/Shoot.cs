using System.Diagnostics;
using Quillmarch;

namespace Playtest;

/// <summary>A simulation with a window on one of its clients. Pass time with <see cref="Simulation"/>, then take pictures.</summary>
/// <param name="fixture">More definitions, beside the shipped content.</param>
public sealed class Shoot(string directory, string fixture = "") : IDisposable
{
    private GameWindow? window;

    /// <summary>Its content includes the stage and the sample scene of this folder.</summary>
    public Simulation Simulation { get; } = new(Fixtures.Read("stage") + Fixtures.Read("sample") + fixture);

    /// <summary>The files written so far.</summary>
    public List<string> Pictures { get; } = [];

    public GameWindow Window => window ?? throw new InvalidOperationException("Open a scene first.");

    /// <summary>Starts a client in a scene and shows it, in place of the one shown before.</summary>
    public Client Open(string scene = App.BootScene, WindowOptions? options = null)
    {
        VirtualScreen.StartIfNeeded();
        window?.Dispose();
        window = null;
        var client = Simulation.AddClient(scene: scene);
        window = new GameWindow(client.Engine, (options ?? new()) with { CapFrameRate = false });
        Simulation.Step();
        return client;
    }

    /// <summary>Saves what the window shows now as NAME.png.</summary>
    public void Take(string name) => Save(name, Window.Capture());

    public void Save(string name, Screenshot picture)
    {
        using (picture)
        {
            string path = Path.Combine(directory, name + ".png");
            picture.Save(path);
            Pictures.Add(path);
        }
    }

    /// <summary>Steps and draws frames as fast as they come. The rate is that of the median frame.</summary>
    public (double Fps, int DrawCalls) Measure(int frames = 120)
    {
        List<double> seconds = [];
        int drawCalls = 0;
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Simulation.Step();
            Window.Draw();
            seconds.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            drawCalls = Math.Max(drawCalls, Window.DrawCalls);
        }
        seconds.Sort();
        return (Math.Round(1 / seconds[frames / 2], 1), drawCalls);
    }

    public void Dispose()
    {
        window?.Dispose();
        Simulation.Dispose();
    }
}
