namespace Quillmarch.Game;

/// <summary>The game's one handle to its engine, for the managers and events that are static by design.</summary>
public static class App
{
    public const string BootScene = "Boot";

    public static string Version { get; } = typeof(App).Assembly.GetName().Version!.ToString(3);

    public static GameEngine Engine { get; private set; } = null!;

    /// <summary>Starts the game. The scene is loaded by the engine's first step.</summary>
    public static GameEngine Boot(EngineOptions options, string scene = BootScene)
    {
        Engine = new GameEngine(options with { Assemblies = [typeof(App).Assembly, .. options.Assemblies] });
        Engine.Preloader.Add(typeof(App).Assembly);
        Engine.Scenes.Load(scene);
        return Engine;
    }
}
