namespace Quillmarch.Game.Tests;

public static class Menus
{
    /// <summary>Starts the game as a player does, and waits for the main menu.</summary>
    public static Client StartInMenu(this Simulation simulation, string name, int? seed = null)
    {
        var client = simulation.AddClient(name, configure: options => options with { Seed = seed ?? options.Seed });
        simulation.RunUntil(() => client.Engine.Scenes.ActiveName == GameManager.MainMenuScene);
        simulation.Step();
        return client;
    }
}
