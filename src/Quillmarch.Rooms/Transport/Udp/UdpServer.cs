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

    /// <summary>How long a stopping server waits, at most, for its goodbyes to be acknowledged.</summary>
    private const double GoodbyeSeconds = 1;

    private readonly long start = Stopwatch.GetTimestamp();
    private readonly RoomServer server;
    private readonly NetManager manager;
    private readonly Thread thread;
    private double lastTick;
    private volatile bool stopping;

    private UdpServer(RoomServer server)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request => request.AcceptIfKey(UdpSettings.Protocol);
        events.PeerConnectedEvent += peer => peer.Tag = server.Accept(new Peer(peer));
        events.NetworkReceiveEvent += (peer, reader, _, _) =>
            (peer.Tag as Session)?.Receive(reader.GetRemainingBytesMemory());
        events.PeerDisconnectedEvent += (peer, info) => (peer.Tag as Session)?.End(ReasonOf(info));
        this.server = server;
        manager = UdpSettings.CreateManager(events);
        manager.MaxPacketPerManualReceive = DatagramsPerTick;
        thread = new Thread(Run) { Name = "Room server", IsBackground = true };
    }

    public int Port => manager.LocalPort;

    private double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>Null if the address cannot be listened on, as when the port is taken. Port 0 picks a free one.</summary>
    public static UdpServer? TryStart(IPEndPoint address, ServerOptions options, ILogger? log = null)
    {
        var server = new UdpServer(new RoomServer(options, log));
        if (!server.manager.StartInManualMode(address.Address, IPAddress.IPv6Any, address.Port))
            return null;
        server.thread.Start();
        return server;
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }

    private void Run()
    {
        while (!stopping)
            Tick();

        server.Stop();
        for (
            var end = Now + GoodbyeSeconds;
            Now < end && manager.GetPeersCount(LiteNetLib.ConnectionState.ShutdownRequested) > 0;

        )
            Tick();
        manager.Stop();
    }

    private void Tick()
    {
        var now = Now;
        server.BeginTick(now);
        manager.PollEvents();
        server.EndTick();
        manager.ManualUpdate(UdpSettings.Elapsed(lastTick, now));
        lastTick = now;
        Thread.Sleep(Math.Max((int)Math.Ceiling((now + RoomServer.TickSeconds - Now) * 1000), 0));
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
