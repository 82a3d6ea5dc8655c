using System.Reflection;
using System.Runtime.CompilerServices;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>
/// One simulated player's game. Engine types are shared, so <see cref="Engine"/> can be used directly; game types
/// exist once per client, so code that names them goes through <see cref="Do"/> or <see cref="Get"/>.
/// </summary>
public sealed class Client
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic;

    private readonly ClientContext? context;
    private int framesSinceLoad;

    internal Client(string name, EngineOptions options, string scene)
    {
        Name = name;
        context = new ClientContext(name);
        Assembly[] drivers = [typeof(Client).Assembly, Assembly.GetEntryAssembly()!];
        options = options with { Assemblies = [.. drivers.Select(context.Twin)] };
        Engine = Get(() => App.Boot(options, scene));

        // The autopilot and the referees run in the client's frames, which would otherwise compile them in its fights.
        foreach (var driver in options.Assemblies.Distinct())
            Engine.Preloader.Add(driver);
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
    /// Runs a lambda inside this client. The variables it captures are shared: values of the game's types are copied in
    /// and, if the lambda changed them, back out again. Values, enumerations, engine objects, and tuples, arrays and
    /// lists of those cross; anything else fails with a message that says what to do.
    /// </summary>
    public void Do(Action action) => Inside().Invoke(action, typeof(void));

    /// <summary>Like <see cref="Do"/>. A game object must be returned as an engine type, such as a component.</summary>
    public T Get<T>(Func<T> query) => (T)Inside().Invoke(query, typeof(T))!;

    /// <summary>
    /// What a lambda running in another client sees of this one: its name and engine. Its Do and Get then say where they
    /// were called.
    /// </summary>
    internal static object Stand(Client client, Type twin)
    {
        object stand = RuntimeHelpers.GetUninitializedObject(twin);
        twin.GetField($"<{nameof(Name)}>k__BackingField", Fields)!.SetValue(stand, client.Name);
        twin.GetField($"<{nameof(Engine)}>k__BackingField", Fields)!.SetValue(stand, client.Engine);
        return stand;
    }

    private ClientContext Inside() =>
        context
        ?? throw new InvalidOperationException(
            $"{Name}'s Do or Get was called inside a lambda that runs in {ClientContext.Inside(typeof(Client))}. A"
                + $" lambda runs in one client only: call {Name}'s Get outside it, and capture what that returns."
        );

    public override string ToString() => Name;

    internal void Quit()
    {
        Engine.Dispose();
        context?.Release();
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
