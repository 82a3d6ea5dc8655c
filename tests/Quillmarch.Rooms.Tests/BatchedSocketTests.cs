using System.Net;
using LiteNetLib;
using ConnectionState = LiteNetLib.ConnectionState;

namespace Quillmarch.Rooms.Tests;

/// <summary>
/// The server's socket read and written many datagrams to a call, against a plain peer of the library: what the one
/// sends the other takes whole and in order, in bursts larger than one call carries, both ways; by the thread of the
/// rounds itself, and by a helper thread that makes the system calls for it.
/// </summary>
public sealed class BatchedSocketTests
{
    private const int Messages = 600;

    /// <param name="helperLeaves">The helper stops while it holds datagrams that it read and the rounds have not taken.</param>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Bursts_larger_than_a_call_arrive_whole_and_in_order_both_ways(bool helped, bool helperLeaves)
    {
        Assert.SkipUnless(BatchedSocket.IsSupported, "the system has no calls for many datagrams at once");
        var atServer = new Dictionary<int, List<byte[]>>();
        var serverEvents = new EventBasedNetListener();
        serverEvents.ConnectionRequestEvent += request => request.Accept();
        serverEvents.PeerConnectedEvent += peer => atServer[peer.Id] = [];
        serverEvents.NetworkReceiveEvent += (peer, reader, _, _) => atServer[peer.Id].Add(reader.GetRemainingBytes());

        using var batch = new BatchedSocket();
        var server = UdpSettings.CreateManager(serverEvents, batch);
        server.EnableStatistics = true;
        var ends = new List<End>();
        try
        {
            Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
            Assert.True(
                batch.Attach(server),
                "the library's hooks are missing: the server would read one datagram a call"
            );
            Assert.Equal(helped, helped && batch.TryStartHelper("Test socket", () => { }));
            for (var i = 0; i < Clients; i++)
                ends.Add(new End(server.LocalPort));
            Pump(server, batch, ends, () => server.ConnectedPeersCount == Clients && ends.All(end => end.IsConnected));

            // Small messages, then a large one cut into fragments: the clients' fragments reach the server together,
            // more than one call reads, and the server's to all of them leave in one round, more than one call sends.
            var large = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
            var peers = new List<NetPeer>();
            server.GetConnectedPeers(peers);
            for (var i = 0; i < Messages; i++)
            {
                ends.ForEach(end => end.Peer.Send(Numbered(i), DeliveryMethod.ReliableOrdered));
                peers.ForEach(peer => peer.Send(Numbered(i), DeliveryMethod.ReliableOrdered));
            }
            ends.ForEach(end => end.Peer.Send(large, DeliveryMethod.ReliableOrdered));
            peers.ForEach(peer => peer.Send(large, DeliveryMethod.ReliableOrdered));
            if (helperLeaves)
            {
                // On loopback a send lands in the receiver's buffer at once; once the helper has emptied it, what
                // it read waits in its batches, and leaving must hand those to the library, not drop them.
                var before = atServer.Values.Sum(got => got.Count);
                ends.ForEach(end => end.Manager.ManualUpdate(5));
                var socket = BatchedSocket.SocketOf(server)!;
                for (var wait = 0; wait < 2_000 && socket.Available > 0; wait++)
                    Thread.Sleep(1);
                Thread.Sleep(10);
                batch.EndHelper();
                Assert.False(batch.IsHelped);
                Assert.True(atServer.Values.Sum(got => got.Count) > before, "what the helper read was lost");
            }
            Pump(
                server,
                batch,
                ends,
                () =>
                    atServer.Values.All(got => got.Count == Messages + 1)
                    && ends.All(end => end.Got.Count == Messages + 1)
            );

            foreach (var got in atServer.Values.Concat(ends.Select(end => end.Got)))
            {
                Assert.Equal(Enumerable.Range(0, Messages), got.Take(Messages).Select(NumberOf));
                Assert.Equal(large, got[^1]);
            }
            // Nothing had to be sent again: on loopback, within the sockets' buffers, no datagram goes missing.
            Assert.Equal(0, batch.SendFailures);
            Assert.Equal(0, peers.Sum(peer => peer.Statistics.PacketLoss));
            Assert.Equal(0, ends.Sum(end => end.Peer.Statistics.PacketLoss));
        }
        finally
        {
            ends.ForEach(end => end.Manager.Stop());
            batch.StopHelper();
            server.Stop();
        }
    }

    private const int Clients = 4;

    /// <summary>A client of the library's own, reading its socket a datagram at a time, with a route on each datagram.</summary>
    private sealed class End
    {
        public End(int port)
        {
            var events = new EventBasedNetListener();
            events.NetworkReceiveEvent += (_, reader, _, _) => Got.Add(reader.GetRemainingBytes());
            Manager = UdpSettings.CreateManager(events, new RouteLayer { Route = 0 });
            Manager.EnableStatistics = true;
            Assert.True(Manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
            Peer = Manager.Connect(new IPEndPoint(IPAddress.Loopback, port), "")!;
        }

        public NetManager Manager { get; }

        public NetPeer Peer { get; }

        public List<byte[]> Got { get; } = [];

        public bool IsConnected => Peer.ConnectionState == ConnectionState.Connected;
    }

    private static byte[] Numbered(int number) => [.. BitConverter.GetBytes(number), .. new byte[60]];

    private static int NumberOf(byte[] message) => BitConverter.ToInt32(message);

    /// <summary>Serves both ends in turn, the server as the room server does, until the condition holds.</summary>
    private static void Pump(NetManager server, BatchedSocket batch, List<End> ends, Func<bool> until)
    {
        for (var round = 0; round < 5_000 && !until(); round++)
        {
            batch.Begin();
            batch.Receive(20_000);
            server.ManualUpdate(5);
            batch.End();
            foreach (var end in ends)
            {
                end.Manager.PollEvents();
                end.Manager.ManualUpdate(5);
            }
            Thread.Sleep(1);
        }
        Assert.True(until(), "the exchange did not finish");
    }
}
