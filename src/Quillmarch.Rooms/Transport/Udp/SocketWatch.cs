using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Finds which of a connector's sockets hold datagrams, with one system call for all of them that sleeps until one
/// comes or the connector has something else to do, and reads those many datagrams to a call, where the system has the
/// calls (64-bit Linux). The library, left to read its own socket, asks it
/// how much it holds and then polls it each time it is pumped, whether anything came or not: two system calls for every
/// connection at every round, which for a crowd of clients on one machine cost more than their traffic. The datagrams
/// are handed to the library as its own read would hand them, so what it does with them does not change.
/// </summary>
/// <remarks>Used by the connector's thread alone.</remarks>
internal sealed unsafe partial class SocketWatch : IDisposable
{
    /// <summary>Datagrams read from one socket in a round at most, as many as the library reads at most in one go.</summary>
    private const int MostPerSocket = 256;

    private const uint Readable = 0x001;
    private const int AddSocket = 1;
    private const int RemoveSocket = 2;
    private const int CloseOnExec = 0x80000;
    private const int NonBlocking = 0x800;

    /// <summary>The word that marks the wake-up's events rather than a socket's.</summary>
    private const ulong WakeMark = ulong.MaxValue;

    /// <summary>The system's record of an event: its flags, then a word of ours, packed on x86-64 and aligned elsewhere.</summary>
    private static readonly int EventBytes = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;

    private readonly int descriptor;
    private readonly int wakeup;
    private readonly BatchedSocket.Batch batch = BatchedSocket.Batch.ToRead();
    private readonly SocketAddress from = new(AddressFamily.InterNetwork);
    private readonly Stack<int> freeSlots = new();
    private readonly List<int> wasReady = [];
    private bool[] isReady = new bool[16];
    private object?[] owners = new object?[16];
    private byte* events = (byte*)NativeMemory.Alloc((nuint)(17 * EventBytes));
    private int slots;

    private SocketWatch(int descriptor, int wakeup) => (this.descriptor, this.wakeup) = (descriptor, wakeup);

    /// <summary>A watch, or null where the system lacks the calls and each connection serves its own socket.</summary>
    public static SocketWatch? TryCreate()
    {
        if (!BatchedSocket.IsSupported)
            return null;
        var descriptor = epoll_create1(CloseOnExec);
        if (descriptor < 0)
            return null;
        var wakeup = eventfd(0, NonBlocking | CloseOnExec);
        var record = stackalloc byte[16];
        Unsafe.WriteUnaligned(record, Readable);
        Unsafe.WriteUnaligned(record + EventBytes - sizeof(ulong), WakeMark);
        if (wakeup >= 0 && epoll_ctl(descriptor, AddSocket, wakeup, record) == 0)
            return new SocketWatch(descriptor, wakeup);
        if (wakeup >= 0)
            _ = close(wakeup);
        _ = close(descriptor);
        return null;
    }

    /// <summary>
    /// Starts to watch the socket of a running manager for its owner, and returns its slot, or -1 if this build of the
    /// library lacks the hooks that reading for it takes: the manager then reads its socket itself.
    /// </summary>
    public int Watch(LiteNetManager running, object owner, out nint handle)
    {
        handle = -1;
        try
        {
            if (BatchedSocket.SocketOf(running) is not { } socket || !BatchedSocket.HasHooks(running))
                return -1;
            handle = socket.Handle;
        }
        catch (MissingMemberException)
        {
            return -1;
        }

        var slot = WatchHandle(handle, owner);
        if (slot == -1)
            handle = -1;
        return slot;
    }

    /// <summary>Starts to watch a socket that its owner reads; returns its slot, or -1 if the system refused.</summary>
    public int WatchHandle(nint handle, object owner)
    {
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : Grow();
        var record = stackalloc byte[16];
        Unsafe.WriteUnaligned(record, Readable);
        Unsafe.WriteUnaligned(record + EventBytes - sizeof(ulong), (ulong)slot);
        if (epoll_ctl(descriptor, AddSocket, (int)handle, record) == 0)
        {
            owners[slot] = owner;
            return slot;
        }
        freeSlots.Push(slot);
        return -1;
    }

    /// <summary>Stops watching a socket, before it is closed.</summary>
    public void Forget(int slot, nint handle)
    {
        _ = epoll_ctl(descriptor, RemoveSocket, (int)handle, null);
        isReady[slot] = false;
        owners[slot] = null;
        freeSlots.Push(slot);
    }

    /// <summary>The sockets watched now.</summary>
    public int Count => slots - freeSlots.Count;

    /// <summary>
    /// Asks the system once which of the watched sockets hold something, waiting up to so long for one to, or for
    /// <see cref="Wake"/>; returns the slots that do.
    /// </summary>
    public List<int> Wait(int milliseconds)
    {
        foreach (var slot in wasReady)
            isReady[slot] = false;
        wasReady.Clear();
        // Room for every socket, so that one call tells of all: another would tell again of those not yet read.
        var count = epoll_wait(descriptor, events, slots + 1, milliseconds);
        for (var i = 0; i < count; i++)
        {
            var mark = Unsafe.ReadUnaligned<ulong>(events + (i * EventBytes) + EventBytes - sizeof(ulong));
            if (mark == WakeMark)
            {
                ulong calls;
                _ = read(wakeup, &calls, sizeof(ulong));
                continue;
            }
            isReady[(int)mark] = true;
            wasReady.Add((int)mark);
        }
        return wasReady;
    }

    /// <summary>From any thread: the wait ends now, or the next one does not begin.</summary>
    public void Wake()
    {
        ulong one = 1;
        _ = write(wakeup, &one, sizeof(ulong));
    }

    /// <summary>Who watches the socket in this slot, or null if none does now.</summary>
    public object? OwnerOf(int slot) => owners[slot];

    /// <summary>Whether the socket in this slot held a datagram at the last look, or an error that a read is to take.</summary>
    public bool IsReadable(int slot) => isReady[slot];

    /// <summary>Reads what the socket holds, and hands it to the manager, whose events run on this thread.</summary>
    public int Read(int slot, LiteNetManager manager, nint handle)
    {
        isReady[slot] = false;
        return BatchedSocket.Receive(manager, handle, batch, from, MostPerSocket);
    }

    public void Dispose()
    {
        batch.Dispose();
        NativeMemory.Free(events);
        events = null;
        _ = close(wakeup);
        _ = close(descriptor);
    }

    private int Grow()
    {
        var slot = slots++;
        if (slot >= isReady.Length)
        {
            Array.Resize(ref isReady, isReady.Length * 2);
            Array.Resize(ref owners, isReady.Length);
            // And one for the wake-up.
            events = (byte*)NativeMemory.Realloc(events, (nuint)((isReady.Length + 1) * EventBytes));
        }
        return slot;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_create1(int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_ctl(int descriptor, int operation, int socket, byte* record);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_wait(int descriptor, byte* records, int most, int timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int descriptor);
}
