using System.Runtime.InteropServices;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// What a thread that owns a socket sleeps on (Linux): a call from another thread ends the sleep, and so, if asked, does
/// a datagram on the socket, so that a worker with no connections can sleep long and still answer a newcomer at once.
/// </summary>
internal sealed unsafe partial class SocketWakeup : IDisposable
{
    private const short Readable = 0x001;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private readonly int calls;
    private readonly int socket;

    private SocketWakeup(int calls, int socket) => (this.calls, this.socket) = (calls, socket);

    /// <summary>A wakeup for the socket, or null where the system has no calls for it.</summary>
    public static SocketWakeup? TryCreate(nint socket)
    {
        if (!OperatingSystem.IsLinux() || socket < 0)
            return null;
        try
        {
            var calls = eventfd(0, NonBlocking | CloseOnExec);
            return calls < 0 ? null : new SocketWakeup(calls, (int)socket);
        }
        catch (Exception fault) when (fault is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>From any thread: the sleep ends, or the next one does not begin.</summary>
    public void Set()
    {
        ulong one = 1;
        _ = write(calls, &one, sizeof(ulong));
    }

    /// <summary>Sleeps until called, or a datagram comes if <paramref name="orDatagram"/>, for at most so long.</summary>
    public void Wait(int milliseconds, bool orDatagram)
    {
        var records = stackalloc PollRecord[2];
        records[0] = new PollRecord { Descriptor = calls, Wanted = Readable };
        records[1] = new PollRecord { Descriptor = socket, Wanted = Readable };
        if (poll(records, orDatagram ? 2u : 1u, milliseconds) > 0 && (records[0].Happened & Readable) != 0)
        {
            ulong count;
            _ = read(calls, &count, sizeof(ulong));
        }
    }

    public void Dispose() => _ = close(calls);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollRecord
    {
        public int Descriptor;
        public short Wanted;
        public short Happened;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollRecord* records, nuint count, int milliseconds);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int descriptor);
}
