using System.Diagnostics;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Reaches servers over UDP. A thread of its own serves the sockets, so that a connection outlasts a long frame, such as
/// one that loads a map.
/// </summary>
public sealed class UdpConnector : IConnector, IDisposable
{
    private const int BusyPauseMilliseconds = 3;
    private const int IdlePauseMilliseconds = 50;

    private readonly long _start = Stopwatch.GetTimestamp();
    private readonly List<UdpConnection> _connections = [];
    private readonly Thread _thread;
    private volatile bool _disposed;

    public UdpConnector()
    {
        _thread = new Thread(Run) { Name = "Room client", IsBackground = true };
        _thread.Start();
    }

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public IConnection Connect(string address)
    {
        var connection = new UdpConnection(this, address);
        lock (_connections)
            _connections.Add(connection);
        return connection;
    }

    public void Dispose()
    {
        _disposed = true;
        _thread.Join();
    }

    private void Run()
    {
        while (!_disposed)
            Thread.Sleep(Pump() ? BusyPauseMilliseconds : IdlePauseMilliseconds);
        foreach (var connection in _connections)
            connection.Stop();
    }

    private bool Pump()
    {
        lock (_connections)
        {
            _connections.RemoveAll(static connection => !connection.Pump());
            return _connections.Count > 0;
        }
    }
}
