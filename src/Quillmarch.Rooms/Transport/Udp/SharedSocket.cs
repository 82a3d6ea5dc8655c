using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// One socket for many connections of a connector, each sending from a loopback address of its own, where the system
/// can say so for each datagram (64-bit Linux): the socket listens on one port of every address, each datagram it sends
/// names its sender's address, and each that it reads tells which address it came to, so that it goes to that
/// connection's manager; the other end sees a client at each address, as if each had a socket of its own. What the
/// connections send in a round of the connector leaves in one call at the round's end, and what came is read many
/// datagrams to a call, each stamped by the system with when it reached the socket. A crowd of clients on one machine
/// then costs a few system calls a round, not two for each datagram.
/// </summary>
/// <remarks>
/// The managers still open sockets of their own, which nothing reaches: the library runs only with one, and never
/// sends from it, as every datagram it makes is kept here first.
/// </remarks>
internal sealed unsafe partial class SharedSocket : IDisposable
{
    /// <summary>Where a datagram kept here is addressed for the library, which then leaves it unsent (as in BatchedSocket).</summary>
    public static readonly IPEndPoint Kept = new(IPAddress.IPv6Loopback, 9);

    private const int Ip = 0;
    private const int PacketInfo = 8;
    private const int SocketLevel = 1;
    private const int ArrivalStamps = 35;

    /// <summary>The system's header of a control message: its length, then its level and type.</summary>
    private const int ControlHeaderBytes = 16;

    /// <summary>A control message of the address a datagram came to or leaves from, padded as the system aligns it.</summary>
    private const int PacketInfoBytes = ControlHeaderBytes + 16;

    /// <summary>Room for the two control messages of each datagram read: its address, and when it came.</summary>
    private const int ReadControlBytes = 2 * (ControlHeaderBytes + 16);

    private readonly Socket socket;
    private readonly nint handle;
    private readonly Lock gate = new();
    private readonly BatchedSocket.Batch incoming = BatchedSocket.Batch.ToRead();
    private readonly byte* readControl = (byte*)
        NativeMemory.AllocZeroed((nuint)(BatchedSocket.Slots * ReadControlBytes));
    private readonly BatchedSocket.Batch outgoing = new(BatchedSocket.SendSlots);
    private readonly byte* sendControl = (byte*)
        NativeMemory.AllocZeroed((nuint)(BatchedSocket.SendSlots * PacketInfoBytes));
    private readonly Dictionary<uint, UdpConnection> members = [];
    private int kept;
    private int roundThread = -1;
    private long sendFailures;

    private SharedSocket(Socket socket)
    {
        this.socket = socket;
        handle = socket.Handle;
        for (var i = 0; i < BatchedSocket.Slots; i++)
            ArmControl(i);
        for (var i = 0; i < BatchedSocket.SendSlots; i++)
        {
            var message = (int*)(sendControl + (i * PacketInfoBytes));
            *(nuint*)message = (nuint)(ControlHeaderBytes + 12);
            message[2] = Ip;
            message[3] = PacketInfo;
        }
    }

    /// <summary>The socket's port, on every address.</summary>
    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>The connections that send from this socket.</summary>
    public int Count => members.Count;

    /// <summary>The socket's handle, for the connector's watch.</summary>
    public nint Handle => handle;

    /// <summary>Datagrams that the system refused to send at once; the library sends them again as it would.</summary>
    public long SendFailures => Interlocked.Read(ref sendFailures);

    /// <summary>An open socket, or null where the system lacks what sharing one takes.</summary>
    public static SharedSocket? TryOpen()
    {
        if (!BatchedSocket.IsSupported)
            return null;
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.PacketInformation, true);
            socket.SetRawSocketOption(SocketLevel, ArrivalStamps, BitConverter.GetBytes(1));
            socket.Bind(new IPEndPoint(IPAddress.Any, 0));
            // As the library's own sockets are: the datagrams go out unfragmented, with no number to tell fragments
            // apart, which the system would otherwise draw from a table that every sending core shares.
            socket.DontFragment = true;
            try
            {
                socket.ReceiveBufferSize = Math.Max(socket.ReceiveBufferSize, 8 * 1024 * 1024);
                socket.SendBufferSize = Math.Max(socket.SendBufferSize, 8 * 1024 * 1024);
            }
            catch (SocketException)
            {
                // The system keeps the buffers it has.
            }
            return new SharedSocket(socket);
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>
    /// On the connector's thread: the connection's datagrams from now on come and go through this socket, from and to
    /// its address. False if the address cannot be told apart here (any, or one that another connection has).
    /// </summary>
    public bool Join(IPAddress from, UdpConnection connection, LiteNetManager manager)
    {
        if (
            from.AddressFamily != AddressFamily.InterNetwork
            || from.Equals(IPAddress.Any)
            || !BatchedSocket.HasHooks(manager)
            || !HasSize(manager)
        )
            return false;
        return members.TryAdd(KeyOf(from), connection);
    }

    /// <summary>On the connector's thread: the connection's address is free again.</summary>
    public void Leave(IPAddress from) => members.Remove(KeyOf(from));

    /// <summary>The form in which an address is kept here: its four bytes as the system writes them.</summary>
    public static uint KeyOf(IPAddress address)
    {
        Span<byte> bytes = stackalloc byte[4];
        address.TryWriteBytes(bytes, out _);
        return MemoryMarshal.Read<uint>(bytes);
    }

    /// <summary>
    /// Until <see cref="EndRound"/>, what the calling thread sends is kept and sent in one call. What others send meanwhile
    /// goes out at once.
    /// </summary>
    public void BeginRound() => roundThread = Environment.CurrentManagedThreadId;

    /// <summary>Sends what the round kept, and ends it.</summary>
    public void EndRound()
    {
        Flush();
        roundThread = -1;
    }

    /// <summary>Sends now what was kept so far.</summary>
    public void Flush()
    {
        lock (gate)
            FlushKept();
    }

    /// <summary>
    /// Keeps a datagram that a connection's library sends, to leave from <paramref name="from"/>; false, and the library
    /// sends it itself, if it cannot be sent from here.
    /// </summary>
    public bool Keep(IPEndPoint to, uint from, ReadOnlySpan<byte> datagram)
    {
        if (to.AddressFamily != AddressFamily.InterNetwork || datagram.Length > 2048)
            return false;
        lock (gate)
        {
            if (kept == BatchedSocket.SendSlots)
                FlushKept();
            var address = to.Serialize();
            outgoing.Keep(kept, address.Buffer.Span[..address.Size], datagram);
            var control = sendControl + (kept * PacketInfoBytes);
            // The address it leaves from, as the system reads it (the interface is left to the system).
            *(uint*)(control + ControlHeaderBytes + 4) = from;
            ref var header = ref outgoing.Headers[kept].Header;
            header.Control = control;
            header.ControlLength = PacketInfoBytes;
            kept++;
            if (roundThread != Environment.CurrentManagedThreadId)
                FlushKept();
        }
        return true;
    }

    /// <summary>
    /// On the connector's thread: reads what the socket holds, up to <paramref name="most"/> datagrams, and hands each to
    /// the manager of the connection at the address it came to, under that connection's lock, with the stopwatch's time
    /// at which it reached the socket (0 where the system did not say); the connections that got
    /// any are added to <paramref name="heard"/>, once each. Returns how many it read.
    /// </summary>
    /// <param name="clock">The connector, whose clock the times of the reads are given on.</param>
    public int Read(int most, List<UdpConnection> heard, UdpConnector clock)
    {
        var read = 0;
        while (read < most)
        {
            var got = BatchedSocket.ReadInto(handle, incoming);
            if (got <= 0)
                break;
            // Read after the call, the clocks are later than every stamp of what it read.
            var (realNow, monotonicNow) = Clocks();
            var now = clock.At(monotonicNow);
            for (var i = 0; i < got; i++)
            {
                var header = incoming.Headers + i;
                var (to, stamp) = ControlOf(header);
                if (
                    to is { } address
                    && members.TryGetValue(address, out var connection)
                    && connection.Deliver(
                        new ReadOnlySpan<byte>(incoming.NameOf(i), (int)header->Header.NameLength),
                        new ReadOnlySpan<byte>(incoming.DataOf(i), (int)header->Length),
                        stamp == 0 ? 0 : monotonicNow - ToTicks(realNow - stamp),
                        now
                    )
                    && !connection.IsHeard
                )
                {
                    connection.IsHeard = true;
                    heard.Add(connection);
                }
                header->Header.ControlLength = ReadControlBytes;
            }
            incoming.Rearm(got);
            read += got;
            if (got < BatchedSocket.Slots)
                break;
        }
        return read;
    }

    public void Dispose()
    {
        Flush();
        socket.Dispose();
        incoming.Dispose();
        outgoing.Dispose();
        NativeMemory.Free(readControl);
        NativeMemory.Free(sendControl);
    }

    /// <summary>Nanoseconds in the stopwatch's ticks: the system stamps arrivals in nanoseconds of the calendar's clock.</summary>
    private static long ToTicks(long nanoseconds) =>
        Stopwatch.Frequency == 1_000_000_000 ? nanoseconds : (long)(nanoseconds * (Stopwatch.Frequency / 1e9));

    /// <summary>The calendar's clock in nanoseconds and the stopwatch's, read together, to turn a stamp of one into the other.</summary>
    private static (long Real, long Monotonic) Clocks()
    {
        var now = stackalloc long[2];
        var monotonic = Stopwatch.GetTimestamp();
        _ = clock_gettime(0, now);
        return (now[0] * 1_000_000_000 + now[1], monotonic);
    }

    /// <summary>The address a datagram came to, and when the system put it in the socket (0 if it did not say).</summary>
    private static (uint? To, long Stamp) ControlOf(BatchedSocket.MessageHeader* header)
    {
        (uint? to, long stamp) = (null, 0);
        var control = (byte*)header->Header.Control;
        var length = (long)header->Header.ControlLength;
        for (long at = 0; at + ControlHeaderBytes <= length; )
        {
            var size = (long)*(nuint*)(control + at);
            if (size < ControlHeaderBytes || at + size > length)
                break;
            var (level, type) = (*(int*)(control + at + 8), *(int*)(control + at + 12));
            var data = control + at + ControlHeaderBytes;
            if (level == Ip && type == PacketInfo && size >= ControlHeaderBytes + 12)
                to = *(uint*)(data + 8);
            else if (level == SocketLevel && type == ArrivalStamps && size >= ControlHeaderBytes + 16)
                stamp = (((long*)data)[0] * 1_000_000_000) + ((long*)data)[1];
            at += (size + 7) & ~7L;
        }
        return (to, stamp);
    }

    private void ArmControl(int slot)
    {
        ref var header = ref incoming.Headers[slot].Header;
        header.Control = readControl + (slot * ReadControlBytes);
        header.ControlLength = ReadControlBytes;
    }

    private void FlushKept()
    {
        if (kept == 0)
            return;
        var failures = BatchedSocket.SendAll(handle, outgoing, kept);
        if (failures > 0)
            Interlocked.Add(ref sendFailures, failures);
        kept = 0;
    }

    /// <summary>Hands a datagram to a manager as its own read would, from the sender given: its peer, where it has one.</summary>
    internal static void Hand(LiteNetManager manager, ReadOnlySpan<byte> datagram, IPEndPoint sender)
    {
        // Asked for room for a large datagram, the library's pool ends up holding packets that take any datagram that
        // comes; asked for each datagram's size, it would often hand out a packet that it made for a small one of its
        // own, such as an acknowledgement, and give it a new buffer.
        var packet = BatchedSocket.PoolGetPacket(manager, Math.Max(datagram.Length, PooledBytes));
        datagram.CopyTo(BatchedSocket.RawData(packet));
        SizeOf(packet) = datagram.Length;
        BatchedSocket.OnMessageReceived(manager, packet, sender);
    }

    /// <summary>Whether this build of the library's packets has the field that <see cref="Hand"/> sets.</summary>
    private static bool HasSize(LiteNetManager manager)
    {
        try
        {
            _ = SizeOf(BatchedSocket.PoolGetPacket(manager, 1));
            return true;
        }
        catch (Exception fault) when (fault is MissingMemberException or TypeLoadException)
        {
            return false;
        }
    }

    /// <summary>What each packet of the library's pool takes at least; less than the most it pools.</summary>
    private const int PooledBytes = 1024;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Size")]
    private static extern ref int SizeOf([UnsafeAccessorType("LiteNetLib.NetPacket, LiteNetLib")] object packet);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int clock_gettime(int clock, long* time);
}
