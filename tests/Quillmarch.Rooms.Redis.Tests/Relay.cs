/*
 * Forwards bytes both ways between clients on a loopback port and Redis, and can cut that link on
 * demand. The constructor starts an accept loop that dials Redis for each incoming connection and
 * runs one copy per direction. Cut and the loop share the isCut flag and the locked list of open
 * sockets.
 */
using System.Net;
using System.Net.Sockets;

namespace Quillmarch.Rooms.Redis.Tests;

/// <summary>A loopback TCP relay to Redis that can be cut and restored, which is Redis going away and coming back.</summary>
internal sealed class Relay : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Address reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint target;
    private readonly List<TcpClient> open = [];
    private readonly CancellationTokenSource stop = new();
    private volatile bool isCut;

    public Relay(string redisAddress)
    {
        var parts = redisAddress.Split(':');
        target = new IPEndPoint(IPAddress.Parse(parts[0]), int.Parse(parts[1]));
        listener.Start();
        _ = AcceptAsync();
    }

    public string Address => $"127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Drops every connection, and refuses new ones until restored.</summary>
    public void Cut()
    {
        // Set before the sockets close, so that a client reconnecting at once is already turned
        // away.
        isCut = true;
        lock (open)
        {
            open.ForEach(client => client.Dispose());
            open.Clear();
        }
    }

    public void Restore() => isCut = false;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        Cut();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient incoming;
            try
            {
                incoming = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception fault)
                when (fault is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            if (isCut)
            {
                // The listener keeps listening during a cut, so a new connection is accepted and
                // closed at once.
                incoming.Dispose();
                continue;
            }
            var outgoing = new TcpClient();
            await outgoing.ConnectAsync(target);
            lock (open)
                open.AddRange([incoming, outgoing]);
            _ = PipeAsync(incoming, outgoing);
            _ = PipeAsync(outgoing, incoming);
        }
    }

    private static async Task PipeAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception fault) when (fault is IOException or ObjectDisposedException or SocketException) { }
        // When one direction ends, closing both sockets ends the copy in the other direction too.
        from.Dispose();
        to.Dispose();
    }
}
