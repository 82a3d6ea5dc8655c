/*
 * Starts the game from its command line and stays with it until the window closes. The constructor
 * registers the options and Run, which checks the display and the data folder, sets up logs and
 * network, boots the engine, and only then opens the window. Each step needs the ones before it,
 * and the using declarations undo them in reverse. Expected failures go through Fail, which prints
 * a message and gives exit code 1.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Quillmarch.Game;
using Quillmarch.Game.Core;
using Quillmarch.Game.UI;

namespace Quillmarch;

/// <summary>The game's command line, and the start-up that it sets going.</summary>
internal sealed class GameCommand : RootCommand
{
    /// <summary>
    /// Names both the logger and the filter in Run; the two must match for the filter to apply.
    /// </summary>
    private const string RoomsLog = "Rooms";

    private readonly Option<string> _dataDirectory = new("--data-dir")
    {
        Description = "The folder of your saved data.",
        DefaultValueFactory = _ => DefaultDataDirectory(),
    };
    private readonly Option<string?> _cloudDirectory = new("--cloud-dir")
    {
        Description = "A folder for sign-in, saved games and the leaderboard; sync it to share them between machines.",
    };
    private readonly Option<bool> _touch = new("--touch") { Description = "Makes the mouse a finger." };
    /// <summary>
    /// Null when the option is absent, and Run then falls back to a default WindowOptions. The
    /// arity of exactly one lets ParseSize read its first token.
    /// </summary>
    private readonly Option<WindowOptions> _size = new("--size")
    {
        Description = "The window's size at first, such as 1920x1080.",
        HelpName = "WxH",
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = ParseSize,
    };
    private readonly Option<string> _scene = new("--scene")
    {
        Description = "The scene to open at the start. A map is played offline.",
        DefaultValueFactory = _ => LogoScreenUI.SceneName,
    };
    private readonly Option<bool> _verbose = new("--verbose")
    {
        Description = "Logs what the game does, not only its troubles.",
    };
    /// <summary>
    /// Its options have to be added before parsing, since Run later asks it about the same
    /// ParseResult.
    /// </summary>
    private readonly NetworkArguments _network = new();

    public GameCommand()
        : base("Quillmarch: an arena shooter with mechs.")
    {
        foreach (Option option in new Option[] { _dataDirectory, _cloudDirectory, _touch, _size, _scene, _verbose })
            Add(option);
        _dataDirectory.Validators.Add(RequireFolderName);
        _cloudDirectory.Validators.Add(RequireFolderName);
        _network.AddTo(this);
        SetAction(Run);
    }

    private int Run(ParseResult parsed)
    {
        if (!Display.IsAvailable())
            return Fail("Quillmarch needs a display to open its window, and found none. Is DISPLAY set?");

        string dataDirectory = parsed.GetRequiredValue(_dataDirectory);
        // A null fault means the folder can be used; otherwise it holds the reason to show.
        if (DataFolder.CheckWritable(dataDirectory) is { } fault)
            return Fail($"Cannot keep saved data in '{dataDirectory}': {fault}");

        using ILoggerFactory logs = LoggerFactory.Create(log =>
            log.AddSimpleConsole(console => console.SingleLine = true)
                .SetMinimumLevel(parsed.GetValue(_verbose) ? LogLevel.Information : LogLevel.Warning)
                .AddFilter(
                    RoomsLog,
                    _network.IsHosting(parsed) || parsed.GetValue(_verbose) ? LogLevel.Information : LogLevel.Warning
                )
        );
        // Hosting is tried before the engine boots, so a taken port is reported without a window
        // ever opening. Declared outside the try block, the connector outlives the engine that
        // uses it.
        using var connector = _network.CreateConnector(parsed, logs.CreateLogger(RoomsLog));
        if (!_network.TryHost(parsed, connector))
            return Fail(
                "Cannot host: the port is taken. Stop the other server or game, or choose another with --port."
            );

        try
        {
            // Loading sits inside the try block so that a missing content folder or faulty content
            // ends in a plain message.
            var options = new EngineOptions
            {
                Content = ContentFiles.Load(ContentFiles.FindDirectory()),
                DataDirectory = dataDirectory,
                CloudDirectory = parsed.GetValue(_cloudDirectory),
                Logger = logs.CreateLogger("Quillmarch"),
                Preloads = true,
            };
            // The first scene has to be set before App.Boot; naming the boot scene itself leaves
            // the setting as it is.
            string scene = parsed.GetRequiredValue(_scene);
            if (scene != App.BootScene)
                GameManager.firstSceneName = scene;
            using GameEngine engine = App.Boot(_network.Apply(parsed, connector, options));
            // Building the scene now ends the game at a mistake in it, which would otherwise leave an empty window.
            if (engine.Content.FindScene(scene)?.Root is null)
                return Fail($"There is no scene named '{scene}'.");

            using var window = new GameWindow(
                engine,
                (parsed.GetValue(_size) ?? new()) with
                {
                    Touch = parsed.GetValue(_touch),
                }
            );
            // Has to follow the opening of the window, since the renderer's name can be read only
            // with a current OpenGL context.
            engine.Graphics.IsSlow = Display.IsDrawnInSoftware();
            // Registered once there is an engine to quit, and disposed before the window and the
            // engine.
            using var interrupt = QuitOn(PosixSignal.SIGINT, engine);
            using var terminate = QuitOn(PosixSignal.SIGTERM, engine);
            using var hangUp = QuitOn(PosixSignal.SIGHUP, engine);
            window.Run();
            // A game that ran to its end still exits with 1 if its log met bad content, so a
            // script can tell.
            return engine.Log.HasMetBadContent ? 1 : 0;
        }
        catch (Exception problem) when (problem is ContentException or DirectoryNotFoundException)
        {
            // Other exceptions pass through. The engine and window are already disposed here, as
            // their scope is the try block.
            return Fail(problem.Message);
        }
    }

    /// <summary>Quits as closing the window does, so that the profile is saved and the room told. A second signal kills.</summary>
    private static PosixSignalRegistration QuitOn(PosixSignal signal, GameEngine engine) =>
        PosixSignalRegistration.Create(
            signal,
            context =>
            {
                // Has to be read before Quit: at the first signal no quit is requested, so the
                // default ending is held back and the game closes in order. At a later one it is,
                // and the system's default ends the process.
                context.Cancel = !engine.IsQuitRequested;
                engine.Quit();
            }
        );

    private static void RequireFolderName(OptionResult option)
    {
        // An absent option has no token and passes; a given name of nothing but spaces is refused.
        if (option.Tokens is [{ Value: var folder }] && string.IsNullOrWhiteSpace(folder))
            option.AddError($"{option.Option.Name} needs the name of a folder.");
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }

    /// <summary>
    /// DoNotVerify gives the path even if the folder does not exist yet, as on a fresh account.
    /// </summary>
    private static string DefaultDataDirectory() =>
        Path.Combine(
            Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify
            ),
            "Quillmarch"
        );

    private static WindowOptions? ParseSize(ArgumentResult argument)
    {
        // Needs exactly two whole numbers around a lower-case x: 1920x1080 passes, while 1920X1080
        // and 1920x1080x2 do not. The limits themselves are allowed.
        if (
            argument.Tokens[0].Value.Split('x') is [var first, var second]
            && int.TryParse(first, out int width)
            && int.TryParse(second, out int height)
            && width is >= 320 and <= 16384
            && height is >= 240 and <= 16384
        )
            return new WindowOptions { Width = width, Height = height };
        argument.AddError("The size is width x height, from 320x240 to 16384x16384: for example 1280x720.");
        // The error, not the null, stops the command; a null without one would mean the default
        // size.
        return null;
    }
}
