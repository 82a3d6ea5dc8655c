using System.Diagnostics;
using System.Runtime;
using Quillmarch.Devices;
using Quillmarch.Rendering;
using Raylib_cs;

namespace Quillmarch;

/// <summary>The window that shows an engine. A process has one at a time; check <see cref="Display"/> first.</summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>Pushes are sent per frame and rounded, so at much higher rates they would round to nothing.</summary>
    private const int FramesPerSecond = 60;

    private readonly WindowPart[] _parts;
    private readonly WorldRenderer _world;
    private readonly PaintFigures[] _paintSteps = new PaintFigures[Enum.GetValues<PaintStep>().Length];
    private bool _isStopped;

    public GameWindow(GameEngine engine, WindowOptions options)
    {
        Engine = engine;
        Options = options;

        // A minimised game goes on stepping, or its room would drop it.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(options.CapFrameRate ? flags | ConfigFlags.VSyncHint : flags);
        Display.LeaveCoreToMainThread();
        Display.KeepHeapForDriver();
        OpenIn(engine.Files.PathOf("Window"), () => Raylib.InitWindow(options.Width, options.Height, "Quillmarch"));
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.CapFrameRate ? FramesPerSecond : 0);

        engine.Graphics.IsDrawn = true;
        engine.Graphics.ScreenSize = new Vector2(options.Width, options.Height);
        _world = new WorldRenderer(engine);
        _parts = CreateParts();
        engine.Preloader.Add(typeof(GameWindow).Assembly);
    }

    /// <summary>
    /// On F12 the window library saves a picture of its own, numbered from 0 at each start, into the folder that was
    /// current when the window opened. F12 is the game's screenshot key as well, so those copies go to a folder of the
    /// game's, not to wherever the player started it from.
    /// </summary>
    private static void OpenIn(string folder, Action open)
    {
        string current = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(folder);
        Directory.SetCurrentDirectory(folder);
        try
        {
            LibraryLog.Watch(open);
        }
        finally
        {
            Directory.SetCurrentDirectory(current);
        }
    }

    public GameEngine Engine { get; }
    public WindowOptions Options { get; }

    /// <summary>The draws that the last frame's 3D picture took.</summary>
    public int DrawCalls => _world.DrawCalls;

    internal IconRenderer Icons => _world.Icons;

    /// <summary>What each step of the last frame's drawing took on the main thread, by <see cref="PaintStep"/>.</summary>
    public ReadOnlySpan<PaintFigures> PaintSteps => _paintSteps;

    /// <summary>
    /// Runs frames in real time until the window is closed, the game quits, it meets a mistake in content or
    /// <see cref="Stop"/> is called.
    /// </summary>
    /// <remarks>
    /// The graphics card draws a picture while the engine steps towards the next one: the draws of a frame are
    /// submitted and flushed, the devices are read and the engine steps, the next frame's shadow map is drawn from
    /// that step, and only then do the buffers swap. The
    /// picture shown is still the one the last step made, one frame behind the input as when each frame waited for its
    /// own drawing; what overlaps is the engine's work with the rasteriser's.
    /// </remarks>
    public void Run()
    {
        GCLatencyMode heapMode = GCSettings.LatencyMode;
        // A collection of the oldest generation stops the game for 50 to 70 ms once a match's heap has grown, and one
        // comes whenever the large objects made since the last have spent their budget. While the window runs it
        // comes only where a pause is expected: each load collects the heap as it ends (and the system may still ask
        // for one when it runs short of memory). The young generations are collected as ever.
        GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        try
        {
            RunFrames();
        }
        finally
        {
            GCSettings.LatencyMode = heapMode;
        }
    }

    private void RunFrames()
    {
        _isStopped = false;
        long last = Stopwatch.GetTimestamp();
        bool overlaps = Options.OverlapsEngine;
        if (overlaps)
            (last, _) = StepSince(last);
        while (!_isStopped && !Raylib.WindowShouldClose() && !Engine.IsQuitRequested && !Engine.Log.HasMetBadContent)
        {
            long start = Stopwatch.GetTimestamp();
            double stepSeconds = 0;
            if (!overlaps)
                (last, stepSeconds) = StepSince(last);
            long painting = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (!Raylib.IsWindowMinimized())
            {
                Paint();
                while (Engine.Graphics.PendingScreenshots.TryDequeue(out string? path))
                    SaveScreenshot(path);
            }
            Rlgl.DrawRenderBatchActive();
            SystemGl.Flush();
            long painted = Stopwatch.GetTimestamp();

            if (overlaps)
            {
                (last, stepSeconds) = StepSince(last);
                long preparing = Stopwatch.GetTimestamp();
                if (!Raylib.IsWindowMinimized())
                {
                    _world.Prepare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    SystemGl.Flush();
                }
                painted += Stopwatch.GetTimestamp() - preparing;
            }

            long swapping = Stopwatch.GetTimestamp();
            Raylib.SwapScreenBuffer();
            long swapped = Stopwatch.GetTimestamp();
            double busy = Stopwatch.GetElapsedTime(start, swapped).TotalSeconds;
            if (Options.CapFrameRate && busy < 1.0 / FramesPerSecond)
                Raylib.WaitTime(1.0 / FramesPerSecond - busy);
            Swapped?.Invoke(
                new FrameTiming(
                    Stopwatch.GetElapsedTime(painting, painted).TotalSeconds,
                    stepSeconds,
                    Stopwatch.GetElapsedTime(swapping, swapped).TotalSeconds,
                    Stopwatch.GetElapsedTime(start).TotalSeconds
                )
            );
        }
    }

    /// <summary>Ends <see cref="Run"/> after the frame in hand.</summary>
    public void Stop() => _isStopped = true;

    /// <summary>Raised in <see cref="Run"/> as each frame's picture is shown.</summary>
    public event Action<FrameTiming>? Swapped;

    /// <summary>Raised in <see cref="Run"/> just before the engine steps, with the seconds the step covers.</summary>
    public event Action<float>? Stepping;

    /// <summary>Reads the devices and steps the engine by the time since the last step; returns when it began and how long it took.</summary>
    private (long Time, double Seconds) StepSince(long last)
    {
        Raylib.PollInputEvents();
        long now = Stopwatch.GetTimestamp();
        Step((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
        return (now, Stopwatch.GetElapsedTime(now).TotalSeconds);
    }

    private void Step(float seconds)
    {
        Engine.IsPaused = Raylib.IsWindowMinimized();
        Engine.HasFocus = Raylib.IsWindowFocused();
        if (Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
            Engine.Graphics.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        Stepping?.Invoke(seconds);
        foreach (WindowPart part in _parts)
            part.BeforeStep(seconds);
        Engine.Step(seconds);
        foreach (WindowPart part in _parts)
            part.AfterStep();
    }

    /// <summary>Draws the scene as it stands, for a tool that steps the engine itself.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        if (!Raylib.IsWindowMinimized())
        {
            Paint();
            while (Engine.Graphics.PendingScreenshots.TryDequeue(out string? path))
                SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Draws the scene as it stands, and returns the picture.</summary>
    public Screenshot Capture()
    {
        // Icons asked for in one frame are ready in the next.
        Draw();
        Raylib.BeginDrawing();
        Paint();
        var picture = Screenshot.OfScreen();
        Raylib.EndDrawing();
        return picture;
    }

    public void Dispose()
    {
        foreach (WindowPart part in _parts)
            part.Dispose();
        Engine.Graphics.IsDrawn = false;
        // Closing the window frees all that the renderer holds on the graphics card.
        Raylib.CloseWindow();
    }

    private WindowPart[] CreateParts() =>
        [new DeviceReader(Engine.Input, Options.Touch), new InterfaceRenderer(Engine, Icons), new SoundDevice(Engine)];

    private void Paint()
    {
        _world.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _world.Profile.Enter(PaintStep.Interface);
        foreach (WindowPart part in _parts)
            part.DrawOverlay();
        _world.Profile.End();
        // The next frame's shadow map may be drawn before this frame's picture is shown.
        _world.Profile.Steps.CopyTo(_paintSteps);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            using var picture = Screenshot.OfScreen();
            picture.Save(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Could not save the screenshot {path}: {error.Message}");
        }
    }
}

/// <summary>What one frame of <see cref="GameWindow.Run"/> took, in seconds.</summary>
/// <param name="Paint">Issuing the draws of the picture.</param>
/// <param name="Step">Reading the devices and stepping the engine, while the picture is drawn.</param>
/// <param name="Swap">Waiting at the swap for the picture to be finished.</param>
/// <param name="Whole">From the frame's start to its picture being shown, with any wait for the frame-rate cap.</param>
public readonly record struct FrameTiming(double Paint, double Step, double Swap, double Whole);
