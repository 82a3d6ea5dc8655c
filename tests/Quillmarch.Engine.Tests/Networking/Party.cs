/*
 * Puts several engines into one room so that tests can compare what each client sees. Join builds
 * an engine, connects it, opens or joins the room and waits for the arena scene. Waiting is done
 * by pumping frames: each frame first moves the transport on, then steps the engines in the order
 * they joined. A test acts on one client, calls Run to let messages travel, and then looks at the
 * other clients' copies through the extension members.
 */
using System.Net;
using Quillmarch.Rooms.Server;
using Quillmarch.Rooms.Transport;

namespace Quillmarch.Engine.Tests.Networking;

/// <summary>Engines that meet in one room: in memory, or over real UDP through a lossy, delaying proxy.</summary>
internal sealed class Party : IDisposable
{
    public const string Content = """
        Thing:
          components: { NetworkView: {}, NetProbe: {} }
          children:
            Part:
              components: { NetProbe: {} }
        Mech:
          components: { NetworkView: {}, NetProbe: { padding: 13 } }
        Beacon:
          components: { NetworkView: { mostPerOwner: 2 }, NetProbe: {} }
        Coin:
          components: { NetworkView: { renewable: true }, CoinProbe: {} }
          children:
            Rim: { components: { SphereCollider: { radius: 1, isTrigger: true } } }
        Empty:
          scene: true
        Arena:
          scene: true
          children:
            Door: { inherits: Thing }
            Crate: { inherits: Thing }
        """;

    private const double Frame = 1 / 60.0;

    private readonly List<TestEngine> engines = [];
    /// <summary>
    /// Popped in reverse order of creation, so a connector goes before the proxy it talks through,
    /// and the server goes last.
    /// </summary>
    private readonly Stack<IDisposable> resources = [];
    private readonly UdpServer? server;

    /// <param name="latency">Seconds each way.</param>
    public Party(double latency = 0.02, double loss = 0, bool overUdp = false)
    {
        Memory = new MemoryNetwork(seed: 1)
        {
            Latency = latency,
            Jitter = latency / 5,
            Loss = loss,
        };
        // Port 0 lets the system pick a free port, which the proxies then read back from the
        // server.
        if (overUdp)
            server = Own(UdpServer.TryStart(new IPEndPoint(IPAddress.Loopback, 0), new ServerOptions())!);
    }

    public MemoryNetwork Memory { get; }

    /// <summary>Brings one more client into the room and its scene; the first one opens it.</summary>
    public NetworkService Join()
    {
        var engine = TestEngine.Create(Content, Connected);
        // Must come before the first RunUntil, because Step moves only the engines in this list.
        engines.Add(engine);
        var network = engine.Engine.Network;
        network.Connect("1");
        RunUntil(() => network.IsInLobby);
        if (engines.Count == 1)
            network.CreateRoom("ROOM");
        else
            network.JoinRoom("ROOM");
        RunUntil(() => network.IsInRoom);
        network.LoadScene("Arena");
        RunUntil(() => engine.Engine.Scenes.ActiveName == "Arena");
        return network;
    }

    public void Run(double seconds = 0.5)
    {
        // A positive time runs at least one frame: 0.01 s is 0.6 of a frame and still runs one.
        for (int frame = 0; frame < seconds / Frame; frame++)
            Step();
    }

    public void RunUntil(Func<bool> condition)
    {
        for (int frame = 0; !condition(); frame++)
        {
            // Twenty simulated seconds are 1200 frames. Over UDP each frame also sleeps, so the
            // limit takes at least that long on the clock.
            Assert.True(frame < 20 / Frame, "It did not happen within twenty seconds.");
            Step();
        }
    }

    public void Dispose()
    {
        try
        {
            engines.ForEach(engine => engine.Dispose());
        }
        finally
        {
            // In a finally block, so that sockets are closed even when an engine throws while it
            // is disposed.
            while (resources.TryPop(out var resource))
                resource.Dispose();
        }
    }

    private void Step()
    {
        // The memory network has its own clock, moved by exactly one frame, while real sockets
        // need real time to pass.
        if (server is null)
            Memory.Advance(Frame);
        else
            Thread.Sleep(TimeSpan.FromSeconds(Frame));
        foreach (var engine in engines)
            engine.Step();
    }

    private EngineOptions Connected(EngineOptions options)
    {
        if (server is null)
            return options with { Connector = Memory.AddClient() };
        // Each client gets its own proxy, with the same latency, jitter and loss as the memory
        // network would use.
        var proxy = Own(new LossyProxy(server.Port, Memory.Latency, Memory.Jitter, Memory.Loss));
        return options with { Connector = Own(new UdpConnector()), DefaultRegion = new Region("proxy", proxy.Address) };
    }

    private T Own<T>(T resource)
        where T : IDisposable
    {
        resources.Push(resource);
        return resource;
    }
}

internal static class PartyExtensions
{
    extension(NetworkService network)
    {
        public NetProbe Door => network.Engine.Scenes.FindObject("Door")!.Require<NetProbe>();

        // The x of 7 is a mark that tests look for in what the new object records when it wakes.
        public NetProbe Create(string template = "Thing", params object?[] data) =>
            network
                .Instantiate(network.Engine.Content.Template(template), new Vector3(7, 0, 0), Quaternion.Identity, data)
                .Require<NetProbe>();

        /// <summary>This client's copy of another client's component.</summary>
        public NetProbe CopyOf(NetProbe probe) => network.FindView(probe.View.Id)!.Require<NetProbe>();
    }
}
