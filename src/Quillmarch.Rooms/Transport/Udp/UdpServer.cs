using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Quillmarch.Rooms.Server;
using DisconnectReason = Quillmarch.Rooms.Model.DisconnectReason;

namespace Quillmarch.Rooms.Transport;

/// <summary>Runs a <see cref="RoomServer"/> on a UDP port, on a thread of its own, until it is disposed.</summary>
public sealed class UdpServer : IDisposable
{
    /// <summary>The most datagrams read in one tick, so that a flood cannot keep the tick from ending.</summary>
    private const int DatagramsPerTick = 20_000;

    /// <summary>Ticks that a stopping server runs on for, to send its goodbyes again where they were lost.</summary>
    private const int GoodbyeTicks = 60;

    private readonly long _start = Stopwatch.GetTimestamp();
    private readonly RoomServer _server;
    private readonly NetManager _manager;
    private readonly Thread _thread;
    private double _lastTick;
    private volatile bool _stopping;

    private UdpServer(RoomServer server)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request => request.AcceptIfKey(UdpSettings.Protocol);
        events.PeerConnectedEvent += peer => peer.Tag = server.Accept(new Peer(peer));
        events.NetworkReceiveEvent += (peer, reader, _, _) =>
            (peer.Tag as Session)?.Receive(reader.GetRemainingBytesMemory());
        events.PeerDisconnectedEvent += (peer, info) => (peer.Tag as Session)?.End(ReasonOf(info));
        _server = server;
        _manager = UdpSettings.CreateManager(events);
        _manager.MaxPacketPerManualReceive = DatagramsPerTick;
        _thread = new Thread(Run) { Name = "Room server", IsBackground = true };
    }

    public int Port => _manager.LocalPort;

    private double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    /// <summary>Null if the address cannot be listened on, as when the port is taken. Port 0 picks a free one.</summary>
    public static UdpServer? TryStart(IPEndPoint address, ServerOptions options, ILogger? log = null)
    {
        var server = new UdpServer(new RoomServer(options, log));
        if (!server._manager.StartInManualMode(address.Address, IPAddress.IPv6Any, address.Port))
            return null;
        server._thread.Start();
        return server;
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
    }

    private void Run()
    {
        while (!_stopping)
            Tick();

        var ticksLeft = _server.ConnectionCount > 0 ? GoodbyeTicks : 0;
        _server.Stop();
        while (ticksLeft-- > 0)
            Tick();
        _manager.Stop();
    }

    private void Tick()
    {
        var now = Now;
        _server.BeginTick(now);
        _manager.PollEvents();
        _server.EndTick();
        _manager.ManualUpdate(UdpSettings.Elapsed(_lastTick, now));
        _lastTick = now;
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(now + RoomServer.TickSeconds - Now, 0)));
    }

    private static DisconnectReason ReasonOf(DisconnectInfo info) =>
        info.Reason == LiteNetLib.DisconnectReason.RemoteConnectionClose
            ? DisconnectReason.ByClient
            : DisconnectReason.TimedOut;

    private sealed class Peer(NetPeer peer) : IPeer
    {
        public string Address { get; } = $"{peer.Address}:{peer.Port}";

        public int Backlog => peer.GetPacketsCountInReliableQueue(0, true) * peer.Mtu;

        public void Send(ReadOnlySpan<byte> packet) => peer.Send(packet, DeliveryMethod.ReliableOrdered);

        public void Close(DisconnectReason reason) => peer.Disconnect([(byte)reason]);
    }
}
