using System.Reflection;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>
/// One simulated player's game. Engine types are shared, so <see cref="Engine"/> can be used directly; game types
/// exist once per client, so code that names them goes through <see cref="Do"/> or <see cref="Get"/>.
/// </summary>
public sealed class Client
{
    private readonly ClientContext context;
    private int framesSinceLoad;

    internal Client(string name, EngineOptions options, string scene)
    {
        Name = name;
        context = new ClientContext(name);
        Assembly[] drivers = [typeof(Client).Assembly, Assembly.GetEntryAssembly()!];
        options = options with { Assemblies = [.. drivers.Select(context.Twin)] };
        Engine = Get(() => App.Boot(options, scene));
    }

    public string Name { get; }
    public GameEngine Engine { get; }
    public MemoryLink Link => (MemoryLink)Engine.Options.Connector;

    public Cost LastFrameCost { get; private set; }

    /// <summary>Whether the last frame loaded a scene, or was the one after, in which the scene's objects start.</summary>
    public bool HasJustLoaded => framesSinceLoad < 2;

    /// <summary>The most real seconds that those two frames have taken.</summary>
    public double LongestLoad { get; private set; }

    /// <summary>
    /// Runs a lambda inside this client. It sees copies of the variables it captures: plain values, enumerations and
    /// engine objects cross, and assignments do not come back. To collect things, capture a list.
    /// </summary>
    public void Do(Action action) => context.Invoke(action);

    /// <summary>Like <see cref="Do"/>. A game object must be returned as an engine type, such as a component.</summary>
    public T Get<T>(Func<T> query)
    {
        object? result = context.Invoke(query);
        return (T)(typeof(T).IsEnum ? Enum.ToObject(typeof(T), result!) : result)!;
    }

    public override string ToString() => Name;

    internal void Quit()
    {
        Engine.Dispose();
        context.Release();
    }

    internal void Step(double seconds)
    {
        var (scene, before, start) = (Engine.Scenes.ActiveName, LastFrameCost, Cost.SoFar);
        Engine.Step(seconds);
        LastFrameCost = Cost.Since(start);
        framesSinceLoad = Engine.Scenes.ActiveName == scene ? framesSinceLoad + 1 : 0;
        if (framesSinceLoad == 1)
            LongestLoad = Math.Max(LongestLoad, before.Seconds + LastFrameCost.Seconds);
    }
}
