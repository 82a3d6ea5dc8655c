using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using LiteNetLib;
using DisconnectReason = Quillmarch.Rooms.Model.DisconnectReason;

namespace Quillmarch.Rooms.Transport;

/// <summary>A client's socket, shared between its owner's thread and its connector's.</summary>
internal sealed class UdpConnection : IConnection, ISocketArrivals
{
    /// <summary>How long a closed connection lives on, so that its last packets and its goodbye get through.</summary>
    private const double LingerSeconds = 2;

    /// <summary>One acknowledgement then covers several packets, and still comes before the server would resend them.</summary>
    private const double AcknowledgeSeconds = 0.02;

    /// <summary>
    /// How much later than that a watched connection's update may come, so that the updates of a connector's many
    /// connections share its wake-ups, as they shared its rounds when it served them all every few milliseconds.
    /// </summary>
    private const double UpdateSlackSeconds = 0.002;

    /// <summary>How soon a connection that the connector cannot leave to its watch is served again: while it connects or leaves.</summary>
    private const double PollSeconds = 0.003;

    // The server's challenge is asked again while no answer comes, as the library retries a connection.
    private const double AskSeconds = 0.25;
    private const int Asks = 20;

    private readonly Lock gate = new();
    private readonly PacketQueue inbox = new();
    private readonly UdpConnector connector;
    private readonly NetManager manager;
    private readonly Task<IPEndPoint?> lookUp;
    private readonly IPAddress from;
    private readonly RouteLayer route = new();
    private IPEndPoint? server;
    private byte[]? cookie;
    private int asked;
    private double lastAsk;
    private NetPeer? peer;

    /// <summary>The connector's socket that this connection shares, if it does.</summary>
    private SharedSocket? shared;

    /// <summary>The server's address as the system writes it: family, port and address, in their eight bytes.</summary>
    private ulong serverName;

    /// <summary>When the datagram being handed to the library reached the shared socket; NaN while none is.</summary>
    private double inSocket = double.NaN;

    /// <summary>When the shared socket was read for the datagram being handed to the library; NaN while none is.</summary>
    private double readAt = double.NaN;

    /// <summary>The socket and its slot in the connector's watch, while the watch reads it; -1 while the library does.</summary>
    private nint handle = -1;
    private int slot = -1;
    private double lastUpdate;
    private double stopAt = double.PositiveInfinity;
    private DisconnectReason? closedBecause;

    /// <param name="from">The local address to send from; any, as a rule.</param>
    public UdpConnection(UdpConnector connector, string address, IPAddress from)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request => request.RejectForce();
        events.NetworkReceiveUnconnectedEvent += (sender, reader, _) =>
        {
            if (
                sender.Equals(server)
                && cookie is null
                && Challenge.CookieIn(reader.GetRemainingBytesSpan()) is var (given, to)
            )
                (cookie, route.Route) = (given, to);
        };
        events.NetworkReceiveEvent += (_, reader, _, _) => OnReceived(reader.GetRemainingBytesSpan());
        events.PeerDisconnectedEvent += (_, info) => closedBecause ??= ReasonOf(info);
        manager = UdpSettings.CreateManager(events, route);
        manager.UnconnectedMessagesEnabled = true;
        this.connector = connector;
        this.from = from;
        lastUpdate = connector.Now;
        lookUp = Resolve(address);
    }

    public bool IsOpen => peer?.ConnectionState == LiteNetLib.ConnectionState.Connected;

    public DisconnectReason? ClosedBecause
    {
        get
        {
            lock (gate)
                return closedBecause;
        }
    }

    public void Send(ReadOnlySpan<byte> packet)
    {
        lock (gate)
        {
            if (!IsOpen)
                return;
            peer!.Send(packet, DeliveryMethod.ReliableOrdered);
            Update(connector.Now);
        }
    }

    public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
    {
        lock (gate)
        {
            var got = inbox.TryTake(double.PositiveInfinity, out packet, out arrivedAt, out var stamp);
            if (got)
                LastInSocket = stamp;
            return got;
        }
    }

    public double LastInSocket { get; private set; }

    public void Dispose()
    {
        lock (gate)
            stopAt = Math.Min(stopAt, connector.Now + LingerSeconds);
    }

    /// <summary>Whether the connector reads for this connection, through its watch or its shared socket, rather than the library itself.</summary>
    public bool IsWatched => slot != -1 || shared is not null;

    /// <summary>Whether this connection sends and receives through its connector's shared socket.</summary>
    public bool IsShared => shared is not null;

    /// <summary>Set by the connector's shared socket once this round handed it something, and cleared when it is served.</summary>
    public bool IsHeard { get; set; }

    /// <summary>When the connector has to serve this connection next if nothing comes meanwhile.</summary>
    public double DueAt { get; private set; }

    /// <summary>True once the socket is closed.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Serves the socket once. False when the connection is over and the socket closed.</summary>
    public bool Pump()
    {
        lock (gate)
        {
            if (server is null && closedBecause is null && lookUp.IsCompleted)
                Open(lookUp.Result);
            // One look at the clock serves the whole pump: a connector pumps thousands of connections a second.
            var now = connector.Now;
            if (server is not null && peer is null && closedBecause is null)
            {
                Update(now);
                Receive();
                Answer();
            }
            if (peer is not null)
            {
                Receive();
                if (now >= lastUpdate + AcknowledgeSeconds)
                    Update(now);
            }

            var isLeaving = double.IsFinite(stopAt) && (!IsOpen || peer!.GetPacketsCountInReliableQueue(0, true) == 0);
            if (isLeaving)
                peer?.Disconnect();
            if (now < stopAt && closedBecause is null or DisconnectReason.ByClient)
            {
                // Only an open connection that stays and whose socket is watched can wait for its next update.
                DueAt =
                    IsWatched && IsOpen && !double.IsFinite(stopAt)
                        ? lastUpdate + AcknowledgeSeconds + UpdateSlackSeconds
                        : now + PollSeconds;
                return true;
            }
            Stop();
            return false;
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            closedBecause ??= DisconnectReason.ByClient;
            IsOver = true;
            if (slot != -1)
                connector.Watch!.Forget(slot, handle);
            (slot, handle) = (-1, -1);
            // Its goodbye still leaves through the shared socket, from its own address.
            manager.Stop();
            if (shared is not null)
            {
                shared.Leave(from);
                (shared, route.Shared) = (null, null);
            }
        }
    }

    private void Open(IPEndPoint? address)
    {
        if (address is not null && manager.StartInManualMode(from, IPAddress.IPv6Any, 0))
        {
            server = address;
            if (connector.Shared is { } socket && socket.Join(from, this, manager))
            {
                (shared, route.Shared) = (socket, (socket, SharedSocket.KeyOf(from)));
                var name = address.Serialize();
                serverName = MemoryMarshal.Read<ulong>(name.Buffer.Span);
            }
            else
                slot = connector.Watch?.Watch(manager, this, out handle) ?? -1;
        }
        else
            closedBecause = DisconnectReason.Unreachable;
    }

    /// <summary>
    /// Reads what came: through the connector's watch if it watches this socket and found something in it at the start
    /// of this round, or else as the library reads its own socket.
    /// </summary>
    private void Receive()
    {
        if (shared is not null)
            return;
        if (slot == -1)
            manager.PollEvents();
        else if (connector.Watch!.IsReadable(slot))
            connector.Watch.Read(slot, manager, handle);
    }

    /// <summary>Asks for the server's cookie until it comes, then connects with it.</summary>
    private void Answer()
    {
        if (cookie is not null)
        {
            var request = new LiteNetLib.Utils.NetDataWriter();
            request.Put(UdpSettings.Protocol);
            request.Put(cookie);
            peer = manager.Connect(server!, request);
            if (peer is null)
                closedBecause = DisconnectReason.Unreachable;
        }
        else if (asked == Asks && connector.Now >= lastAsk + AskSeconds)
            closedBecause = DisconnectReason.Unreachable;
        else if (asked < Asks && connector.Now >= lastAsk + AskSeconds)
        {
            (asked, lastAsk) = (asked + 1, connector.Now);
            manager.SendUnconnectedMessage(Challenge.Ask(), server!);
        }
    }

    private void Update(double now)
    {
        manager.ManualUpdate(UdpSettings.Elapsed(lastUpdate, now));
        lastUpdate = now;
    }

    /// <summary>
    /// On the connector's thread: hands the library a datagram that came to this connection's address on the shared
    /// socket, from the sender named, which reached the socket at the stopwatch's <paramref name="stamp"/> (0 if not
    /// known) and was read at <paramref name="read"/> on the connector's clock. False once the connection is over.
    /// </summary>
    public bool Deliver(ReadOnlySpan<byte> name, ReadOnlySpan<byte> datagram, long stamp, double read)
    {
        lock (gate)
        {
            if (IsOver || datagram.IsEmpty || name.Length < 8)
                return false;
            // The library's own read finds the peer by the sender's address; here the one peer is known.
            IPEndPoint sender =
                MemoryMarshal.Read<ulong>(name) == serverName
                    ? (peer ?? server!)
                    : new IPEndPoint(new IPAddress(name.Slice(4, 4)), (name[2] << 8) | name[3]);
            (inSocket, readAt) = (stamp == 0 ? double.NaN : connector.At(stamp), read);
            SharedSocket.Hand(manager, datagram, sender);
            (inSocket, readAt) = (double.NaN, double.NaN);
            return true;
        }
    }

    private void OnReceived(ReadOnlySpan<byte> packet)
    {
        var now = double.IsNaN(readAt) ? connector.Now : readAt;
        if (inbox.Bytes > Limits.Backlog)
            closedBecause ??= DisconnectReason.TooSlow;
        else
            inbox.Add(packet, now, double.IsNaN(inSocket) ? now : Math.Min(inSocket, now));
    }

    private static DisconnectReason ReasonOf(DisconnectInfo info) =>
        info.Reason switch
        {
            LiteNetLib.DisconnectReason.DisconnectPeerCalled => DisconnectReason.ByClient,
            LiteNetLib.DisconnectReason.Timeout or LiteNetLib.DisconnectReason.PeerNotFound =>
                DisconnectReason.TimedOut,
            LiteNetLib.DisconnectReason.RemoteConnectionClose or LiteNetLib.DisconnectReason.ConnectionRejected =>
                StatedReason(info.AdditionalData),
            _ => DisconnectReason.Unreachable,
        };

    private static DisconnectReason StatedReason(NetPacketReader goodbye) =>
        goodbye.TryGetByte(out var code) && code > 0 && Enum.IsDefined((DisconnectReason)code)
            ? (DisconnectReason)code
            : DisconnectReason.ServerStopped;

    private static async Task<IPEndPoint?> Resolve(string text)
    {
        if (!ServerAddress.TryParse(text, out var address))
            return null;
        try
        {
            var found = await Dns.GetHostAddressesAsync(address.Host, AddressFamily.InterNetwork).ConfigureAwait(false);
            return found.Length > 0 ? new IPEndPoint(found[0], address.Port) : null;
        }
        catch (Exception fault) when (fault is SocketException or ArgumentException)
        {
            return null;
        }
    }
}
