namespace Quillmarch.Rooms.Transport;

/// <summary>A client's way to reach servers, with the clock that its connections run on.</summary>
public interface IConnector
{
    /// <summary>Seconds, from any start.</summary>
    double Now { get; }

    /// <summary>Returns at once; a failure shows later, in <see cref="IConnection.ClosedBecause"/>.</summary>
    IConnection Connect(string address);
}

/// <summary>A client's end of a connection, which delivers whole packets, each once and in order.</summary>
public interface IConnection : IDisposable
{
    bool IsOpen { get; }

    DisconnectReason? ClosedBecause { get; }

    void Send(ReadOnlySpan<byte> packet);

    /// <summary>Takes the next packet, whose bytes are valid until the next call.</summary>
    bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt);
}

/// <summary>A connection that also tells when each packet that it delivers reached this end's socket.</summary>
public interface ISocketArrivals
{
    /// <summary>
    /// When the system put the datagram that completed the packet last taken in this end's socket, on the connector's
    /// clock; the time it was read off the socket where the system does not say.
    /// </summary>
    double LastInSocket { get; }
}

/// <summary>The server's end of a connection.</summary>
internal interface IPeer
{
    string Address { get; }

    /// <summary>About how many bytes the client has yet to take.</summary>
    int Backlog { get; }

    void Send(ReadOnlySpan<byte> packet);

    void Close(DisconnectReason reason);
}
