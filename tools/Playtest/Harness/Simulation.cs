using System.Runtime.CompilerServices;
using Quillmarch.Rooms.Server;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>Any number of headless clients in one process, stepped together on a simulated clock.</summary>
public sealed class Simulation : IDisposable
{
    private static readonly Lazy<ContentFiles> Shipped = new(() => ContentFiles.Load(ContentFiles.FindDirectory()));

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillmarch-");
    private readonly List<Client> clients = [];
    private readonly List<string> errors = [];
    private readonly int seed;
    private int clientsAdded;
    private bool hasFailed;

    /// <param name="fixture">More definitions, beside the shipped content.</param>
    public Simulation(string fixture = "", int seed = 1, ServerOptions? server = null)
    {
        this.seed = seed;
        Network = new MemoryNetwork(seed, server, new ErrorLog("Server", errors));
        Content = ShippedContent
            .With("proving-ground.yaml", Fixtures.Read("proving-ground"))
            .With("fixture.yaml", fixture);
    }

    /// <summary>Raised after every frame.</summary>
    public event Action? Stepped;

    public static ContentFiles ShippedContent => Shipped.Value;

    /// <summary>The room server and the lines to it; set their latency and loss here.</summary>
    public MemoryNetwork Network { get; }

    /// <summary>What clients added from now on will load.</summary>
    public ContentFiles Content { get; set; }

    public double FrameTime { get; set; } = 1 / 60.0;

    /// <summary>Whether a logged error ends the run at once. Turn it off to expect errors, and take them.</summary>
    public bool FailsOnError { get; set; } = true;

    /// <summary>Whether clients added from now on preload, as the real game does. Set it to measure them.</summary>
    public bool Preloads { get; set; }

    /// <summary>Simulated seconds so far.</summary>
    public double Now => Network.Now;

    public IReadOnlyList<Client> Clients => clients;

    public Cost LastServerCost { get; private set; }

    /// <summary>A folder that goes with the simulation.</summary>
    public string Folder(string name) => folder.CreateSubdirectory(name).FullName;

    /// <summary>Starts a client; it loads its scene with the next step. A name used before gets its saved data back.</summary>
    public Client AddClient(
        string? name = null,
        string scene = App.BootScene,
        Func<EngineOptions, EngineOptions>? configure = null
    )
    {
        clientsAdded++;
        name ??= $"Client{clientsAdded}";
        var options = new EngineOptions
        {
            Content = Content,
            DataDirectory = Folder(name),
            Connector = Network.AddClient(),
            Logger = new ErrorLog(name, errors),
            Preloads = Preloads,
            Seed = seed * 1000 + clientsAdded,
        };
        var client = new Client(name, configure?.Invoke(options) ?? options, scene);
        clients.Add(client);
        return client;
    }

    /// <summary>Closes a client's game, as a player would.</summary>
    public void Quit(Client client)
    {
        clients.Remove(client);
        client.Quit();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var start = Cost.SoFar;
            Network.Advance(FrameTime);
            LastServerCost = Cost.Since(start);
            foreach (var client in clients)
                client.Step(FrameTime);
            Stepped?.Invoke();
            ThrowOnError();
        }
    }

    public void Run(double seconds) => Step((int)Math.Round(seconds / FrameTime));

    /// <summary>Steps until the condition holds, and says whether it came to within the simulated seconds.</summary>
    public bool TryRunUntil(Func<bool> condition, double seconds)
    {
        for (double end = Now + seconds; !condition(); Step())
        {
            if (Now >= end)
                return false;
        }
        return true;
    }

    public void RunUntil(
        Func<bool> condition,
        double seconds = 10,
        [CallerArgumentExpression(nameof(condition))] string description = ""
    )
    {
        if (!TryRunUntil(condition, seconds))
            throw new TimeoutException($"After {seconds} simulated seconds this still does not hold: {description}");
    }

    /// <summary>Steps until the condition holds inside every client.</summary>
    public void RunUntilAll(
        Func<bool> condition,
        double seconds = 10,
        [CallerArgumentExpression(nameof(condition))] string description = ""
    ) => RunUntil(() => clients.TrueForAll(client => client.Get(condition)), seconds, description);

    /// <summary>
    /// Writes a line, with the simulated time, where the test runner shows a test's output: with QUILLMARCH_LOG set, or
    /// with the runner's switch for live output.
    /// </summary>
    public void Log(string line) => Console.WriteLine($"[{Now:0.00} s] {line}");

    public List<string> TakeErrors()
    {
        List<string> taken = [.. errors];
        errors.Clear();
        return taken;
    }

    public void Dispose()
    {
        while (clients.Count > 0)
            Quit(clients[^1]);
        folder.Delete(recursive: true);
        if (!hasFailed)
            ThrowOnError();
    }

    private void ThrowOnError()
    {
        if (!FailsOnError || errors.Count == 0)
            return;

        hasFailed = true;
        throw new InvalidOperationException($"Logged at {Now:0.00} s:\n{string.Join('\n', errors.Take(5))}");
    }
}
