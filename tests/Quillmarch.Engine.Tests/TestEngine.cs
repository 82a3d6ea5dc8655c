/*
 * Builds an engine for a test from a little YAML, steps it frame by frame and listens to its log.
 * The object passes itself in as the logger, so errors gather in a private list and warnings in a
 * public one. Dispose closes the engine before it deletes the folder, since closing can still save
 * files, and checks the errors last so that those logged while closing count too.
 */
using Microsoft.Extensions.Logging;

namespace Quillmarch.Engine.Tests;

/// <summary>An engine on a few lines of content. Disposing it fails the test if an error was logged and not taken.</summary>
public sealed class TestEngine : IDisposable, ILogger
{
    private const string Layers = """
        Layers:
          asset: LayerNames
          names: { default: 0, water: 4, ui: 5, player: 8, obstacles: 10 }
        """;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillmarch-");
    private readonly List<string> errors = [];

    private TestEngine(string yaml, Func<EngineOptions, EngineOptions>? configure)
    {
        // These are defaults, which configure may replace one by one. Passing this as the logger
        // before the constructor ends works because the field initializers, and so both lists,
        // have already run.
        var options = new EngineOptions
        {
            Content = ContentFiles.Empty.With("layers.yaml", Layers).With("test.yaml", yaml),
            DataDirectory = folder.FullName,
            Assemblies = [typeof(TestEngine).Assembly],
            Logger = this,
            Seed = 1,
        };
        Engine = new GameEngine(configure?.Invoke(options) ?? options);
    }

    public GameEngine Engine { get; }

    /// <summary>The warnings logged so far, which do not fail a test.</summary>
    public List<string> Warnings { get; } = [];

    public static TestEngine Create(string yaml = "", Func<EngineOptions, EngineOptions>? configure = null) =>
        new(yaml, configure);

    public SceneObject Spawn(string template) => Engine.Instantiate(Engine.Content.Template(template));

    public void Step(int frames = 1, double frameTime = 1 / 60.0)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(frameTime);
    }

    /// <summary>
    /// Rounds to whole frames, so half a second at 1/60 is 30 steps. A plain cast would lose a
    /// frame when the division lands just under a whole number.
    /// </summary>
    public void Run(double seconds, double frameTime = 1 / 60.0) =>
        Step((int)Math.Round(seconds / frameTime), frameTime);

    /// <summary>The errors logged so far, for a test that expects some.</summary>
    public List<string> TakeErrors()
    {
        // Copied before the clear, so the caller keeps its list and errors logged later still
        // count.
        List<string> taken = [.. errors];
        errors.Clear();
        return taken;
    }

    public void Dispose()
    {
        Engine.Dispose();
        folder.Delete(recursive: true);
        Assert.True(errors.Count == 0, string.Join('\n', errors));
    }

    IDisposable? ILogger.BeginScope<TState>(TState state) => null;

    bool ILogger.IsEnabled(LogLevel level) => level >= LogLevel.Warning;

    void ILogger.Log<TState>(
        LogLevel level,
        EventId id,
        TState state,
        Exception? exception,
        Func<TState, Exception?, string> format
    )
    {
        if (level >= LogLevel.Error)
            errors.Add($"{format(state, exception)} {exception}");
        else if (level == LogLevel.Warning)
        {
            // Files are written on another thread.
            lock (Warnings)
                Warnings.Add(format(state, exception));
        }
    }
}
