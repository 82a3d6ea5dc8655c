using System.Diagnostics;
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

    public GameWindow(GameEngine engine, WindowOptions options)
    {
        Engine = engine;
        Options = options;

        // A minimised game goes on stepping, or its room would drop it.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(options.CapFrameRate ? flags | ConfigFlags.VSyncHint : flags);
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

    /// <summary>Runs frames in real time until the window is closed, the game quits or it meets a mistake in content.</summary>
    public void Run()
    {
        long last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Engine.IsQuitRequested && !Engine.Log.HasMetBadContent)
        {
            long now = Stopwatch.GetTimestamp();
            Frame((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
        }
    }

    /// <summary>Reads the devices, steps the engine and draws the result.</summary>
    public void Frame(float seconds)
    {
        Engine.IsPaused = Raylib.IsWindowMinimized();
        Engine.HasFocus = Raylib.IsWindowFocused();
        if (Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
            Engine.Graphics.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        foreach (WindowPart part in _parts)
            part.BeforeStep(seconds);
        Engine.Step(seconds);
        foreach (WindowPart part in _parts)
            part.AfterStep();
        Draw();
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
        foreach (WindowPart part in _parts)
            part.DrawOverlay();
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
