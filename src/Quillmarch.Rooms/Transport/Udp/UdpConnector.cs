using System.Diagnostics;
using System.Net;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Reaches servers over UDP. A thread of its own serves the sockets, so that a connection outlasts a long frame, such as
/// one that loads a map. Where the system allows, each round asks once which of its sockets hold datagrams, and reads
/// only those, so that a connector carries many connections, as the load test's do, at the cost of their traffic.
/// </summary>
public sealed class UdpConnector : IConnector, IDisposable
{
    private const int BusyPauseMilliseconds = 3;
    private const int IdlePauseMilliseconds = 50;

    private readonly long start = Stopwatch.GetTimestamp();
    private readonly List<UdpConnection> connections = [];
    private readonly Thread thread;
    private volatile bool disposed;

    public UdpConnector()
    {
        thread = new Thread(Run) { Name = "Room client", IsBackground = true };
        thread.Start();
    }

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>What tells this connector's thread which sockets to read, or null where each reads its own.</summary>
    internal SocketWatch? Watch { get; } = SocketWatch.TryCreate();

    public IConnection Connect(string address) => Connect(address, IPAddress.Any);

    /// <summary>A connection that sends from one of this machine's addresses.</summary>
    public IConnection Connect(string address, IPAddress from)
    {
        var connection = new UdpConnection(this, address, from);
        lock (connections)
            connections.Add(connection);
        return connection;
    }

    /// <summary>This connector's connections, sent from one of this machine's addresses.</summary>
    public IConnector From(IPAddress from) => new Sourced(this, from);

    public void Dispose()
    {
        disposed = true;
        thread.Join();
    }

    private void Run()
    {
        while (!disposed)
            Thread.Sleep(Pump() ? BusyPauseMilliseconds : IdlePauseMilliseconds);
        foreach (var connection in connections)
            connection.Stop();
        Watch?.Dispose();
    }

    private bool Pump()
    {
        lock (connections)
        {
            Watch?.Look();
            connections.RemoveAll(static connection => !connection.Pump());
            return connections.Count > 0;
        }
    }

    private sealed class Sourced(UdpConnector connector, IPAddress from) : IConnector
    {
        public double Now => connector.Now;

        public IConnection Connect(string address) => connector.Connect(address, from);
    }
}
