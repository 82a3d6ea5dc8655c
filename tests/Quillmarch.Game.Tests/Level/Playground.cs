namespace Quillmarch.Game.Tests;

/// <summary>Level objects on the proving ground, with a master, a blue guest and a ping of 100 ms.</summary>
public sealed class Playground : IDisposable
{
    /// <param name="objects">The children of the scene, as YAML.</param>
    public Playground(string objects)
    {
        string children = string.Concat(objects.Split('\n').Select(line => $"    {line}\n"));
        Simulation = new Simulation($"Playground:\n  scene: true\n  inherits: ProvingGround\n  children:\n{children}");
        Simulation.Network.Latency = 0.05;
        Match = new Match(Simulation, "Playground");
        Master = Match.Join(team: 1);
        Guest = Match.Join(team: 0);
    }

    public Simulation Simulation { get; }
    public Match Match { get; }
    public Player Master { get; }
    public Player Guest { get; }

    /// <summary>Inside a client: the component on or below the scene's root of this name.</summary>
    public static T The<T>(string root)
        where T : class => All<T>(root).First();

    /// <summary>Inside a client: likewise for every root of this name, or made from this template.</summary>
    public static List<T> All<T>(string root)
        where T : class =>
        [
            .. App
                .Engine.Scenes.Roots.Where(found => found.Name == root)
                .SelectMany(found => found.GetAllInChildren<T>(includeInactive: true)),
        ];

    public void Dispose() => Simulation.Dispose();

    public void Place(Player player, float x, float z) =>
        player.Place(new Vector3(x, 0.2f, z), new Vector3(x, 0, z + 10));

    /// <summary>Presses the key of the prompt, and waits out its cooldown.</summary>
    public void Interact(Player player)
    {
        player.Hold(Key.F, 0.1);
        Simulation.Run(1.1);
    }

    public void Hurt(Player player, float amount) =>
        player.Do(() => player.Character.Damagable.TakeDamage(amount, null));

    public void EveryoneSees<T>(T expected, Func<T> query) =>
        Assert.All(Simulation.Clients, client => Assert.Equal(expected, client.Get(query)));

    public void LoseTheMaster()
    {
        Master.Quit();
        Simulation.RunUntil(() => Guest.Engine.Network.IsMaster, 30);
        Simulation.Run(0.5);
    }
}
