using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using DisconnectReason = Quillmarch.Rooms.Model.DisconnectReason;

namespace Quillmarch.Rooms.Transport;

/// <summary>A client's socket, shared between its owner's thread and its connector's.</summary>
internal sealed class UdpConnection : IConnection
{
    /// <summary>How long a closed connection lives on, so that its last packets and its goodbye get through.</summary>
    private const double LingerSeconds = 2;

    private readonly Lock _lock = new();
    private readonly PacketQueue _inbox = new();
    private readonly UdpConnector _connector;
    private readonly NetManager _manager;
    private readonly Task<IPEndPoint?> _server;
    private NetPeer? _peer;
    private double _lastUpdate;
    private double _stopAt = double.PositiveInfinity;
    private DisconnectReason? _closedBecause;

    public UdpConnection(UdpConnector connector, string address)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request => request.RejectForce();
        events.NetworkReceiveEvent += (_, reader, _, _) => OnReceived(reader.GetRemainingBytesSpan());
        events.PeerDisconnectedEvent += (_, info) => _closedBecause ??= ReasonOf(info);
        _manager = UdpSettings.CreateManager(events);
        _connector = connector;
        _lastUpdate = connector.Now;
        _server = Resolve(address);
    }

    public bool IsOpen => _peer?.ConnectionState == LiteNetLib.ConnectionState.Connected;

    public DisconnectReason? ClosedBecause
    {
        get
        {
            lock (_lock)
                return _closedBecause;
        }
    }

    public void Send(ReadOnlySpan<byte> packet)
    {
        lock (_lock)
        {
            if (!IsOpen)
                return;
            _peer!.Send(packet, DeliveryMethod.ReliableOrdered);
            Update();
        }
    }

    public bool TryReceive(out ReadOnlyMemory<byte> packet, out double arrivedAt)
    {
        lock (_lock)
            return _inbox.TryTake(double.PositiveInfinity, out packet, out arrivedAt);
    }

    public void Dispose()
    {
        lock (_lock)
            _stopAt = Math.Min(_stopAt, _connector.Now + LingerSeconds);
    }

    /// <summary>Serves the socket once. False when the connection is over and the socket closed.</summary>
    public bool Pump()
    {
        lock (_lock)
        {
            if (_peer is null && _server.IsCompleted)
                Open(_server.Result);
            if (_peer is not null)
            {
                _manager.PollEvents();
                Update();
            }

            var isLeaving =
                double.IsFinite(_stopAt) && (!IsOpen || _peer!.GetPacketsCountInReliableQueue(0, true) == 0);
            if (isLeaving)
                _peer?.Disconnect();
            if (_connector.Now < _stopAt && _closedBecause is null or DisconnectReason.ByClient)
                return true;
            Stop();
            return false;
        }
    }

    public void Stop()
    {
        lock (_lock)
        {
            _closedBecause ??= DisconnectReason.ByClient;
            _manager.Stop();
        }
    }

    private void Open(IPEndPoint? server)
    {
        if (server is not null && _manager.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0))
            _peer = _manager.Connect(server, UdpSettings.Protocol);
        if (_peer is null)
            _closedBecause = DisconnectReason.Unreachable;
    }

    private void Update()
    {
        var now = _connector.Now;
        _manager.ManualUpdate(UdpSettings.Elapsed(_lastUpdate, now));
        _lastUpdate = now;
    }

    private void OnReceived(ReadOnlySpan<byte> packet)
    {
        if (_inbox.Bytes > Limits.Backlog)
            _closedBecause ??= DisconnectReason.TooSlow;
        else
            _inbox.Add(packet, _connector.Now);
    }

    private static DisconnectReason ReasonOf(DisconnectInfo info) =>
        info.Reason switch
        {
            LiteNetLib.DisconnectReason.DisconnectPeerCalled => DisconnectReason.ByClient,
            LiteNetLib.DisconnectReason.Timeout or LiteNetLib.DisconnectReason.PeerNotFound =>
                DisconnectReason.TimedOut,
            LiteNetLib.DisconnectReason.RemoteConnectionClose => StatedReason(info.AdditionalData),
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
