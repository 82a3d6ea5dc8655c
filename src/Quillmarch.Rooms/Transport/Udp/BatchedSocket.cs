using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Moves a server socket's datagrams many to a system call, where the system has calls for it (64-bit Linux): the
/// library would otherwise ask the socket how much it holds before each datagram it reads, and make a call for each
/// datagram it reads or sends. Reading, it takes up to <see cref="Slots"/> datagrams in one call and hands each to the
/// library as its own read would; sending, it sits where the library lets a layer see each datagram on its way out,
/// keeps a copy, and sends what it kept in one call when its thread's round ends. The datagrams on the wire are the
/// library's own, byte for byte. Where the calls or the library's hooks are missing, the library serves its socket
/// itself, as before. As the layer of a server's manager, it also takes the route byte off each datagram that arrives.
/// </summary>
internal sealed unsafe partial class BatchedSocket : PacketLayerBase, IDisposable
{
    /// <summary>Datagrams read in one call at most.</summary>
    public const int Slots = 128;

    /// <summary>
    /// Datagrams kept for one send at most: what a busy worker's round sends for a thousand players and more, so that
    /// the round makes one call, and wakes a helper once, rather than one for each few hundred.
    /// </summary>
    public const int SendSlots = 512;

    /// <summary>The largest datagram that the library makes or takes, with room to spare.</summary>
    private const int SlotBytes = 2048;

    /// <summary>The socket's buffers, as far as the system allows: a burst of a large crowd waits there, not dropped.</summary>
    private const int BufferBytes = 8 * 1024 * 1024;

    private const int DontWait = 0x40;
    private const int Truncated = 0x20;
    private const int NameBytes = 32;

    /// <summary>
    /// A datagram that the library is to leave unsent, having been kept here: addressed for a socket that the manager
    /// has not opened, as it runs on IPv4 alone, the library drops it where it would pick the socket.
    /// </summary>
    private static readonly IPEndPoint Kept = new(IPAddress.IPv6Loopback, 9);

    private Batch outgoing = new(SendSlots);
    private SocketHelper? helper;
    private readonly Batch incoming = Batch.ToRead();
    private readonly SocketAddress from = new(AddressFamily.InterNetwork);
    private LiteNetManager? manager;
    private nint handle;
    private int thread = -1;
    private int kept;

    /// <summary>
    /// The connected peers by their address in the system's form, read as a number: the library's own table takes a
    /// lock and hashes the address for each datagram. Only the thread that reads the socket touches it.
    /// </summary>
    private readonly Dictionary<ulong, LiteNetPeer> known = [];

    /// <summary>Told of each connected peer that a datagram came from, as the datagram reaches the library.</summary>
    public Action<LiteNetPeer>? Heard { get; set; }

    public BatchedSocket()
        : base(0) { }

    /// <summary>Whether the system has the calls; the library's hooks are tried when a socket is attached.</summary>
    public static bool IsSupported =>
        OperatingSystem.IsLinux() && Environment.Is64BitProcess && LiteNetManager.IPv6Support;

    /// <summary>The socket's handle once attached, or -1.</summary>
    public nint Handle => manager is null ? -1 : handle;

    /// <summary>True once attached to a running manager whose socket this serves.</summary>
    public bool IsActive => manager is not null;

    /// <summary>The datagrams that the system refused to send at once; the library sends them again as it would.</summary>
    public long SendFailures => sendFailures + (helper?.SendFailures ?? 0);

    private long sendFailures;

    /// <summary>Whether a thread of its own makes this socket's system calls.</summary>
    public bool IsHelped => helper is not null;

    /// <summary>
    /// On the thread of the rounds: from now on a helper thread makes the socket's system calls, and the rounds only
    /// hand over what it read and what they kept. False where the system lacks what it takes.
    /// </summary>
    /// <param name="arrived">Called on the helper's thread when it has read something.</param>
    public bool TryStartHelper(string name, Action arrived)
    {
        if (manager is null || helper is not null)
            return helper is not null;
        helper = SocketHelper.TryStart(handle, name, arrived);
        return helper is not null;
    }

    /// <summary>
    /// On the thread of the rounds: the rounds make the socket's system calls again. The helper sends what it was given
    /// and stops, and what it read and the rounds had not yet taken is handed to the library now, so nothing is lost.
    /// </summary>
    public void EndHelper()
    {
        if (helper is null)
            return;
        helper.Stop();
        while (helper.TryTake(out var batch, out var count))
        {
            for (var i = 0; i < count; i++)
                Deliver(manager!, batch, i, from, this);
            helper.Return(batch, count);
        }
        sendFailures += helper.SendFailures;
        helper.Dispose();
        helper = null;
    }

    /// <summary>Stops the helper, if any, after it sent what it was given: before the socket closes.</summary>
    public void StopHelper()
    {
        helper?.Dispose();
        helper = null;
    }

    /// <summary>
    /// Takes over the reading and sending of a manager that has started; false, and the manager serves itself, if
    /// this system or this build of the library does not allow it. The socket's buffers grow in either case.
    /// </summary>
    public bool Attach(LiteNetManager running)
    {
        Socket? socket;
        try
        {
            socket = SocketOf(running);
        }
        catch (MissingMemberException)
        {
            return false;
        }
        if (socket is null)
            return false;
        TryGrow(socket);
        if (!IsSupported || !HasHooks(running))
            return false;
        handle = socket.Handle;
        manager = running;
        return true;
    }

    /// <summary>
    /// Starts a round on the calling thread: until <see cref="End"/>, what the library sends from this thread is kept
    /// and sent together. What other threads send, as when the manager stops, goes out at once.
    /// </summary>
    public void Begin() => thread = manager is null ? -1 : Environment.CurrentManagedThreadId;

    /// <summary>Sends what the round kept, and ends it.</summary>
    public void End()
    {
        Flush();
        thread = -1;
    }

    /// <summary>
    /// Reads what the socket holds, up to <paramref name="most"/> datagrams, and hands each to the library, whose
    /// events then run on this thread. Returns how many it read.
    /// </summary>
    public int Receive(int most)
    {
        if (helper is null)
            return Receive(manager!, handle, incoming, from, most, this);
        var read = 0;
        while (read < most && helper.TryTake(out var batch, out var count))
        {
            for (var i = 0; i < count; i++)
                Deliver(manager!, batch, i, from, this);
            helper.Return(batch, count);
            read += count;
        }
        return read;
    }

    /// <summary>Reads what the socket holds into a batch, up to its size, without waiting; the count, or 0 or less.</summary>
    internal static int ReadInto(nint handle, Batch batch) => recvmmsg(handle, batch.Headers, Slots, DontWait, null);

    /// <summary>Sends the first datagrams of a batch; returns how many the system refused.</summary>
    internal static int SendAll(nint handle, Batch batch, int count)
    {
        var (sent, failures) = (0, 0);
        while (sent < count)
        {
            var got = sendmmsg(handle, batch.Headers + sent, (uint)(count - sent), DontWait);
            if (got > 0)
            {
                sent += got;
                continue;
            }
            // The first of the rest was refused, as when the send buffer is full: it is lost, as the library's own
            // send would lose it, and its reliable channel sends it again.
            failures++;
            sent++;
        }
        return failures;
    }

    /// <summary>
    /// Reads a running manager's socket into a batch of the calling thread's, up to <paramref name="most"/> datagrams,
    /// and hands each to the library, as <see cref="Receive(int)"/> does. Returns how many it read.
    /// </summary>
    /// <param name="from">Where the sender of each datagram is written.</param>
    /// <param name="socket">The server socket whose table of peers and whose <see cref="Heard"/> serve, if any.</param>
    internal static int Receive(
        LiteNetManager manager,
        nint handle,
        Batch incoming,
        SocketAddress from,
        int most,
        BatchedSocket? socket = null
    )
    {
        var read = 0;
        while (read < most)
        {
            var count = Math.Min(Slots, most - read);
            var got = recvmmsg(handle, incoming.Headers, (uint)count, DontWait, null);
            if (got <= 0)
                break;
            for (var i = 0; i < got; i++)
                Deliver(manager, incoming, i, from, socket);
            incoming.Rearm(got);
            read += got;
            if (got < count)
                break;
        }
        return read;
    }

    /// <summary>
    /// Takes off the route byte that ends every datagram of a client (<see cref="RouteLayer"/>), however the datagram
    /// was read: it told the system which socket to hand the datagram to, and means nothing to the library.
    /// </summary>
    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length > 0)
            length--;
    }

    /// <summary>Keeps a datagram of this round's thread for the round's one call, and tells the library to leave it.</summary>
    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (thread != Environment.CurrentManagedThreadId || length > SlotBytes || endPoint is null)
            return;
        if (endPoint.AddressFamily != AddressFamily.InterNetwork)
            return;
        if (kept == SendSlots)
            Flush();
        var address = endPoint.Serialize();
        outgoing.Keep(kept, address.Buffer.Span[..address.Size], data.AsSpan(offset, length));
        kept++;
        endPoint = Kept;
    }

    public void Dispose()
    {
        StopHelper();
        outgoing.Dispose();
        incoming.Dispose();
    }

    private void Flush()
    {
        if (kept == 0)
            return;
        if (helper is not null)
            outgoing = helper.Send(outgoing, kept);
        else
            sendFailures += SendAll(handle, outgoing, kept);
        kept = 0;
    }

    /// <summary>
    /// Whether this build of the library has every hook that reading for it takes. Each is tried once, so that a library
    /// without one is found out before a packet depends on it.
    /// </summary>
    internal static bool HasHooks(LiteNetManager manager)
    {
        try
        {
            var probe = PoolGetPacket(manager, 1);
            _ = RawData(probe);
            PoolRecycle(manager, probe);
            _ = TryGetPeer(manager, new SocketAddress(AddressFamily.InterNetwork), out _);
            return true;
        }
        catch (Exception fault) when (fault is MissingMemberException or TypeLoadException)
        {
            return false;
        }
    }

    /// <summary>On the thread that reads the socket: a peer has connected, and its datagrams find it here from now on.</summary>
    public void Know(LiteNetPeer peer)
    {
        if (KeyOf(peer) is { } key)
            known[key] = peer;
    }

    /// <summary>On the thread that reads the socket: the peer's connection is over.</summary>
    public void Forget(LiteNetPeer peer)
    {
        if (KeyOf(peer) is { } key && known.TryGetValue(key, out var held) && held == peer)
            known.Remove(key);
    }

    private static ulong? KeyOf(LiteNetPeer peer)
    {
        if (peer.AddressFamily != AddressFamily.InterNetwork)
            return null;
        var address = peer.Serialize();
        return address.Size < 8 ? null : BinaryPrimitives.ReadUInt64LittleEndian(address.Buffer.Span);
    }

    /// <summary>
    /// The peer that a datagram came from. A peer in the table that is no longer connected may have made way for a
    /// new connection from its address, so the library's table answers for it.
    /// </summary>
    private bool TryFind(LiteNetManager manager, ReadOnlySpan<byte> name, SocketAddress from, out LiteNetPeer peer)
    {
        if (
            known.TryGetValue(BinaryPrimitives.ReadUInt64LittleEndian(name), out peer!)
            && peer.ConnectionState == LiteNetLib.ConnectionState.Connected
        )
            return true;
        return TryGetPeer(manager, from, out peer);
    }

    private static void Deliver(
        LiteNetManager manager,
        Batch batch,
        int slot,
        SocketAddress from,
        BatchedSocket? socket
    )
    {
        var header = batch.Headers + slot;
        var length = (int)header->Length;
        if (length == 0 || (header->Header.Flags & Truncated) != 0)
            return;
        var name = new ReadOnlySpan<byte>(batch.NameOf(slot), (int)header->Header.NameLength);
        if (name.Length < 8 || name.Length > from.Buffer.Length)
            return;
        name.CopyTo(from.Buffer.Span);
        from.Size = name.Length;
        var found = socket is null
            ? TryGetPeer(manager, from, out var peer)
            : socket.TryFind(manager, name, from, out peer);
        IPEndPoint sender = found ? peer : Parse(name);
        if (found && socket?.Heard is { } heard)
            heard(peer);
        var packet = PoolGetPacket(manager, length);
        new ReadOnlySpan<byte>(batch.DataOf(slot), length).CopyTo(RawData(packet));
        OnMessageReceived(manager, packet, sender);
    }

    /// <summary>An IPv4 address from its system form: the family, the port in network order, then the address.</summary>
    private static IPEndPoint Parse(ReadOnlySpan<byte> name) =>
        new(new IPAddress(name.Slice(4, 4)), (name[2] << 8) | name[3]);

    private static void TryGrow(Socket socket)
    {
        try
        {
            socket.ReceiveBufferSize = Math.Max(socket.ReceiveBufferSize, BufferBytes);
            socket.SendBufferSize = Math.Max(socket.SendBufferSize, BufferBytes);
        }
        catch (SocketException)
        {
            // The system keeps the buffers it has; the socket works as before.
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_udpSocketv4")]
    private static extern ref Socket? SocketField(LiteNetManager manager);

    internal static Socket? SocketOf(LiteNetManager manager) => SocketField(manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolGetPacket")]
    [return: UnsafeAccessorType("LiteNetLib.NetPacket, LiteNetLib")]
    internal static extern object PoolGetPacket(LiteNetManager manager, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolRecycle")]
    private static extern void PoolRecycle(
        LiteNetManager manager,
        [UnsafeAccessorType("LiteNetLib.NetPacket, LiteNetLib")] object packet
    );

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RawData")]
    internal static extern ref byte[] RawData([UnsafeAccessorType("LiteNetLib.NetPacket, LiteNetLib")] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnMessageReceived")]
    internal static extern void OnMessageReceived(
        LiteNetManager manager,
        [UnsafeAccessorType("LiteNetLib.NetPacket, LiteNetLib")] object packet,
        IPEndPoint from
    );

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "TryGetPeer")]
    private static extern bool TryGetPeer(LiteNetManager manager, SocketAddress address, out LiteNetPeer peer);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int recvmmsg(nint socket, MessageHeader* messages, uint count, int flags, void* timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sendmmsg(nint socket, MessageHeader* messages, uint count, int flags);

    [StructLayout(LayoutKind.Sequential)]
    internal struct IoVector
    {
        public void* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct Message
    {
        public void* Name;
        public uint NameLength;
        public IoVector* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct MessageHeader
    {
        public Message Header;
        public uint Length;
    }

    /// <summary>The system's view of a number of datagrams, in memory that the collector never moves.</summary>
    /// <param name="slots">How many datagrams it holds: <see cref="Slots"/> to read into, <see cref="SendSlots"/> to send.</param>
    internal sealed class Batch(int slots) : IDisposable
    {
        private readonly byte* names = (byte*)NativeMemory.AllocZeroed((nuint)(slots * NameBytes));
        private readonly byte* data = (byte*)NativeMemory.AllocZeroed((nuint)(slots * SlotBytes));
        private readonly IoVector* vectors = (IoVector*)NativeMemory.AllocZeroed((nuint)slots, (nuint)sizeof(IoVector));

        public MessageHeader* Headers { get; } =
            (MessageHeader*)NativeMemory.AllocZeroed((nuint)slots, (nuint)sizeof(MessageHeader));

        /// <summary>A batch of <see cref="Slots"/> whose every slot is ready to be read into.</summary>
        public static Batch ToRead()
        {
            var batch = new Batch(Slots);
            for (var i = 0; i < Slots; i++)
                batch.Point(i, NameBytes, SlotBytes);
            return batch;
        }

        public byte* NameOf(int slot) => names + (slot * NameBytes);

        public byte* DataOf(int slot) => data + (slot * SlotBytes);

        /// <summary>
        /// Makes the first slots ready to be read into again, after a read that filled them: the system wrote only their
        /// lengths, so what they point at stays.
        /// </summary>
        public void Rearm(int count)
        {
            for (var i = 0; i < count; i++)
                Headers[i].Header.NameLength = NameBytes;
        }

        public void Keep(int slot, ReadOnlySpan<byte> address, ReadOnlySpan<byte> datagram)
        {
            address.CopyTo(new Span<byte>(NameOf(slot), NameBytes));
            datagram.CopyTo(new Span<byte>(DataOf(slot), SlotBytes));
            Point(slot, address.Length, datagram.Length);
        }

        public void Dispose()
        {
            NativeMemory.Free(names);
            NativeMemory.Free(data);
            NativeMemory.Free(vectors);
            NativeMemory.Free(Headers);
        }

        private void Point(int slot, int nameLength, int length)
        {
            vectors[slot] = new IoVector { Base = DataOf(slot), Length = (nuint)length };
            Headers[slot] = new MessageHeader
            {
                Header = new Message
                {
                    Name = NameOf(slot),
                    NameLength = (uint)nameLength,
                    Vectors = vectors + slot,
                    VectorCount = 1,
                },
            };
        }
    }
}
