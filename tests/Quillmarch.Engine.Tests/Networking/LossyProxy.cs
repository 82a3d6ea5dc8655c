/*
 * Relays datagrams between one client and a loopback server from a thread of its own, to imitate a
 * poor connection. The client connects to Address instead of the server; each datagram read is
 * either dropped or queued with a due time, and sent on when that time has come.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillmarch.Engine.Tests.Networking;

/// <summary>Stands between one client and a server on loopback, and drops, delays and reorders their datagrams.</summary>
internal sealed class LossyProxy : IDisposable
{
    private readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Thread thread;
    private volatile bool isStopping;

    public LossyProxy(int serverPort, double latency, double jitter, double loss)
    {
        thread = new Thread(() => Run(new IPEndPoint(IPAddress.Loopback, serverPort), latency, jitter, loss));
        thread.Start();
    }

    public string Address => socket.Client.LocalEndPoint!.ToString()!;

    /// <summary>
    /// The thread has to end before the socket is disposed, because its loop still uses it.
    /// </summary>
    public void Dispose()
    {
        isStopping = true;
        thread.Join();
        socket.Dispose();
    }

    private void Run(IPEndPoint server, double latency, double jitter, double loss)
    {
        var (clock, random) = (Stopwatch.StartNew(), new Random(1));
        var waiting = new PriorityQueue<(byte[] Bytes, IPEndPoint? To), double>();
        for (IPEndPoint? client = null; !isStopping; Thread.Sleep(1))
        {
            while (socket.Available > 0)
            {
                IPEndPoint? from = null;
                var bytes = socket.Receive(ref from);
                // The first sender is taken as the client, so the client has to speak before the
                // server does.
                client ??= from;
                if (random.NextDouble() >= loss)
                    waiting.Enqueue(
                        (bytes, from.Equals(server) ? client : server),
                        clock.Elapsed.TotalSeconds + latency + random.NextDouble() * jitter
                    );
            }
            // The queue is ordered by due time, not arrival, so with jitter a later datagram can
            // overtake an earlier one.
            while (waiting.TryPeek(out var next, out double due) && due <= clock.Elapsed.TotalSeconds)
                socket.Send(waiting.Dequeue().Bytes, next.To);
        }
    }
}
