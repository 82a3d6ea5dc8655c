using Microsoft.Extensions.Logging;
using Quillmarch.Rooms.Server;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// A room server and the links to it, all in memory and on a simulated clock. Every address leads to this one server.
/// </summary>
public sealed class MemoryNetwork(int seed = 0, ServerOptions? options = null, ILogger? log = null)
{
    private readonly List<MemoryConnection> connections = [];
    private double nextTick;

    /// <summary>Seconds that a packet takes each way, between a client and the server.</summary>
    public double Latency { get; set; }

    /// <summary>Up to this many seconds are added to each packet's way.</summary>
    public double Jitter { get; set; }

    /// <summary>The share of packets, below 1, that are lost. They are sent again and hold up those behind them.</summary>
    public double Loss { get; set; }

    public double Now { get; private set; }

    public RoomServer Server { get; } = new(options ?? new ServerOptions(), log);

    internal Random Random { get; } = new(seed);

    public MemoryLink AddClient() => new(this);

    /// <summary>Moves the clock on, running the server at its own pace meanwhile.</summary>
    public void Advance(double seconds)
    {
        var end = Now + seconds;
        for (; nextTick <= end; nextTick += RoomServer.TickSeconds)
        {
            Now = nextTick;
            foreach (var connection in connections)
                connection.Serve();
            connections.RemoveAll(static connection => connection.IsOver);
            for (var worker = 0; worker < Server.WorkerCount; worker++)
                Server.Tick(worker, Now);
        }
        Now = end;
    }

    internal void Add(MemoryConnection connection) => connections.Add(connection);
}
