using System.Collections.Concurrent;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// A thread that makes a busy worker's system calls for its socket: it reads the socket many datagrams to a call into
/// batches that the worker hands to the library at its next round, and sends the batches of datagrams that the worker's
/// rounds kept. Only raw datagrams pass between the two threads, so the library's state of each connection stays with
/// the worker. The system's buffer stays nearly empty while the worker is busy, where a worker that read for itself
/// would let a burst overflow it.
/// </summary>
internal sealed unsafe class SocketHelper : IDisposable
{
    /// <summary>Batches read and not yet taken at most; past that, datagrams wait in the system's buffer.</summary>
    private const int MostBatches = 64;

    /// <summary>How long the thread sleeps at most while nothing comes and nothing is to be sent.</summary>
    private const int IdleMilliseconds = 50;

    /// <summary>
    /// How long the thread lets datagrams gather after a read, unless it is given something to send: read as they come,
    /// they would come one a call, and the thread would wake for each.
    /// </summary>
    private const int GatherMilliseconds = 1;

    private readonly nint handle;
    private readonly SocketWakeup wakeup;
    private readonly Action arrived;
    private readonly ConcurrentQueue<(BatchedSocket.Batch Batch, int Count)> filled = new();
    private readonly ConcurrentQueue<(BatchedSocket.Batch Batch, int Count)> toSend = new();
    private readonly ConcurrentQueue<BatchedSocket.Batch> freeReads = new();
    private readonly ConcurrentQueue<BatchedSocket.Batch> freeSends = new();
    private readonly Thread thread;
    private volatile bool stopping;
    private int readBatches;
    private long sendFailures;

    private SocketHelper(nint handle, SocketWakeup wakeup, string name, Action arrived)
    {
        (this.handle, this.wakeup, this.arrived) = (handle, wakeup, arrived);
        thread = new Thread(Run) { Name = name, IsBackground = true };
        thread.Start();
    }

    /// <summary>A helper for the socket, started, or null where the system lacks what it takes.</summary>
    /// <param name="arrived">Called on the helper's thread after it read something, to wake the worker.</param>
    public static SocketHelper? TryStart(nint handle, string name, Action arrived) =>
        SocketWakeup.TryCreate(handle) is { } wakeup ? new SocketHelper(handle, wakeup, name, arrived) : null;

    public long SendFailures => Interlocked.Read(ref sendFailures);

    /// <summary>On the worker: the oldest batch read and not yet taken.</summary>
    public bool TryTake(out BatchedSocket.Batch batch, out int count)
    {
        var got = filled.TryDequeue(out var read);
        (batch, count) = read;
        return got;
    }

    /// <summary>On the worker: a batch taken and handed to the library, for the helper to read into again.</summary>
    public void Return(BatchedSocket.Batch batch, int count)
    {
        batch.Rearm(count);
        freeReads.Enqueue(batch);
    }

    /// <summary>On the worker: datagrams kept for one call, to send; returns an empty batch to keep the next ones in.</summary>
    public BatchedSocket.Batch Send(BatchedSocket.Batch batch, int count)
    {
        toSend.Enqueue((batch, count));
        wakeup.Set();
        return freeSends.TryDequeue(out var empty) ? empty : new BatchedSocket.Batch(BatchedSocket.SendSlots);
    }

    /// <summary>Stops the thread, after it sent what it was given; what it read stays to be taken.</summary>
    public void Stop()
    {
        stopping = true;
        wakeup.Set();
        thread.Join();
    }

    /// <summary>Stops the thread, if it runs, and lets go of its batches. Before the socket closes.</summary>
    public void Dispose()
    {
        Stop();
        wakeup.Dispose();
        foreach (var batch in filled.Select(read => read.Batch).Concat(freeReads).Concat(freeSends))
            batch.Dispose();
        foreach (var (batch, _) in toSend)
            batch.Dispose();
    }

    private void Run()
    {
        while (!stopping)
        {
            var sent = SendAll();
            if (ReadAll())
                wakeup.Wait(GatherMilliseconds, orDatagram: false);
            else if (!sent)
                wakeup.Wait(IdleMilliseconds, orDatagram: readBatches < MostBatches || !freeReads.IsEmpty);
        }
        SendAll();
    }

    private bool SendAll()
    {
        var any = false;
        while (toSend.TryDequeue(out var kept))
        {
            any = true;
            var failures = BatchedSocket.SendAll(handle, kept.Batch, kept.Count);
            if (failures > 0)
                Interlocked.Add(ref sendFailures, failures);
            freeSends.Enqueue(kept.Batch);
        }
        return any;
    }

    private bool ReadAll()
    {
        var any = false;
        while (true)
        {
            if (!freeReads.TryDequeue(out var batch))
            {
                if (readBatches == MostBatches)
                    break;
                readBatches++;
                batch = BatchedSocket.Batch.ToRead();
            }
            var got = BatchedSocket.ReadInto(handle, batch);
            if (got <= 0)
            {
                freeReads.Enqueue(batch);
                break;
            }
            filled.Enqueue((batch, got));
            any = true;
            if (got < BatchedSocket.Slots)
                break;
        }
        if (any)
            arrived();
        return any;
    }
}
