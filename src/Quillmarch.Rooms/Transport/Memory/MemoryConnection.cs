/*
 * Links a client and a server session through two packet queues timed by the network's simulated
 * clock. A send draws loss and jitter, queues a copy for its arrival time and bills the link; the
 * other end can take it once the clock gets there. The network calls Serve before each server tick
 * to accept the session, deliver packets and notice the end, then drops connections whose IsOver
 * is set. After a cut nothing new is queued.
 */
using Quillmarch.Rooms.Server;

namespace Quillmarch.Rooms.Transport;

/// <summary>Both ends of a simulated connection, which behaves and is billed as the UDP transport would be.</summary>
internal sealed class MemoryConnection(MemoryNetwork network, MemoryLink link) : IConnection, IPeer
{
    private const int DatagramPayload = 1000;
    private const int DatagramHeader = 28 + 4;
    private const int Acknowledgement = 28 + 13;

    private readonly PacketQueue toServer = new();
    private readonly PacketQueue toClient = new();
    private readonly double opensAt = network.Now + 2 * network.Latency;
    private double lastAtServer;
    private double lastAtClient;
    private double leavesAt = double.PositiveInfinity;
    private (double At, DisconnectReason Reason)? closing;
    private Session? session;

    public string Address => "memory";

    public int Backlog => toClient.Bytes;

    public bool IsOpen => session is not null && network.Now >= opensAt && ClosedBecause is null;

    /// <summary>
    /// The server's close wins over a timeout, but shows only after the latency it needs to cross.
    /// </summary>
    public DisconnectReason? ClosedBecause =>
        closing is var (at, reason) && network.Now >= at ? reason
        : !HasTimedOut ? null
        : session is null ? DisconnectReason.Unreachable
        : DisconnectReason.TimedOut;

    /// <summary>Whether the server has no more to do with this connection.</summary>
    public bool IsOver { get; private set; }

    private bool IsCut => network.Now >= link.CutAt;

    /// <summary>
    /// CutAt is infinite until the cable is pulled, so an intact link never times out.
    /// </summary>
    private bool HasTimedOut => network.Now >= Math.Max(link.CutAt, opensAt) + UdpSettings.TimeoutSeconds;

    public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
    {
        var received = toClient.TryTake(network.Now, out packet, out arrivedAt);
        arrivedAt += link.ClockOffset;
        return received;
    }

    public void Dispose()
    {
        // Leaving no earlier than the last packet's arrival lets Serve deliver everything sent
        // before it.
        if (!IsCut)
            leavesAt = Math.Max(lastAtServer, network.Now + network.Latency);
    }

    public void Close(DisconnectReason reason)
    {
        IsOver = true;
        if (!IsCut)
            closing ??= (network.Now + network.Latency, reason);
    }

    /// <summary>Hands the server what has reached it.</summary>
    public void Serve()
    {
        if (!IsCut)
            session ??= network.Server.Accept(this);
        while (!IsOver && toServer.TryTake(network.Now, out var packet, out _))
            session?.Deliver(packet.Span);

        if (HasTimedOut || network.Now >= leavesAt)
        {
            session?.Ended(HasTimedOut ? DisconnectReason.TimedOut : DisconnectReason.ByClient);
            IsOver = true;
        }
    }

    void IConnection.Send(ReadOnlySpan<byte> packet)
    {
        link.BytesSent += Carry(packet, toServer, ref lastAtServer);
        link.BytesReceived += Acknowledgement;
    }

    void IPeer.Send(ReadOnlySpan<byte> packet)
    {
        link.BytesReceived += Carry(packet, toClient, ref lastAtClient);
        link.BytesSent += Acknowledgement;
    }

    /// <summary>Queues a packet for when it would arrive and returns the bytes that took.</summary>
    private int Carry(ReadOnlySpan<byte> packet, PacketQueue queue, ref double lastArrival)
    {
        if (IsCut)
            return 0;

        var resends = 0;
        while (network.Random.NextDouble() < network.Loss)
            resends++;
        // With 0.05 s latency and no jitter, each loss adds 0.235 s, so a packet lost once arrives
        // after 0.285 s.
        var resendDelay = 0.025 + 2.1 * (2 * network.Latency + network.Jitter);
        var delay = network.Latency + network.Random.NextDouble() * network.Jitter + resends * resendDelay;
        // Arrivals never go backwards: the queue checks only its head, so a late packet holds up
        // those behind it.
        lastArrival = Math.Max(lastArrival, network.Now + delay);
        queue.Add(packet, lastArrival);

        // 2500 bytes make 3 datagrams and bill 2596 bytes, or 5192 with one resend.
        var datagrams = packet.Length / DatagramPayload + 1;
        return (packet.Length + datagrams * DatagramHeader) * (resends + 1);
    }
}
