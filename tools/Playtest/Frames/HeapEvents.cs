using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Playtest;

/// <summary>
/// Listens to the runtime's own reports of its collections while a window plays: why each began, of which generation
/// and kind, how long it stopped the process, and by the allocation samples that it takes about every 100 KB, which
/// types fill the heap.
/// </summary>
public sealed class HeapEvents : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    // The runtime's event numbers for its collections.
    private const int GcStart = 1,
        GcEnd = 2,
        RestartEnd = 3,
        HeapStats = 4,
        SuspendBegin = 9,
        AllocationTick = 10;

    private readonly ConcurrentQueue<Collection> _collections = new();
    private readonly ConcurrentDictionary<(string Type, string Heap), long> _sampled = new();
    private readonly object _gate = new();
    private readonly List<Collection> _open = [];
    private DateTime _suspended;
    private bool _isOn;

    /// <summary>From now on, what the runtime reports is kept; what came before, at the start-up, is not.</summary>
    public void Start()
    {
        lock (_gate)
            _isOn = true;
    }

    /// <summary>The collections since <see cref="Start"/>, in order.</summary>
    public IReadOnlyList<Collection> Collections => [.. _collections];

    /// <summary>
    /// The allocations sampled since <see cref="Start"/>, by type and heap, largest first: each sample stands for
    /// the bytes allocated since the one before, so a type's total is an estimate that is good over many samples.
    /// </summary>
    public IReadOnlyList<SampledAllocation> Allocations(int count) =>
        [
            .. _sampled
                .OrderByDescending(pair => pair.Value)
                .Take(count)
                .Select(pair => new SampledAllocation(pair.Key.Type, pair.Key.Heap, pair.Value)),
        ];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        lock (_gate)
        {
            if (!_isOn)
                return;
            switch (data.EventId)
            {
                case SuspendBegin:
                    _suspended = data.TimeStamp;
                    break;
                case GcStart:
                    _open.Add(
                        new Collection(
                            Convert.ToInt64(Payload(data, "Count")),
                            Convert.ToInt32(Payload(data, "Depth")),
                            ReasonOf(Convert.ToInt32(Payload(data, "Reason"))),
                            KindOf(Convert.ToInt32(Payload(data, "Type")))
                        )
                        {
                            StartedAt = data.TimeStamp,
                        }
                    );
                    break;
                case HeapStats when _open.Count > 0:
                    _open[^1].HeapBytes =
                    [
                        .. new[] { "GenerationSize0", "GenerationSize1", "GenerationSize2", "GenerationSize3" }.Select(
                            name => Convert.ToInt64(Payload(data, name))
                        ),
                        Convert.ToInt64(Payload(data, "GenerationSize4") ?? 0L),
                    ];
                    break;
                case GcEnd:
                    long index = Convert.ToInt64(Payload(data, "Count"));
                    if (_open.Find(collection => collection.Index == index) is { } ended)
                        ended.HasEnded = true;
                    break;
                case RestartEnd when _open.Count > 0:
                    // A background collection stops the process only briefly, at its start and near its end, and
                    // younger ones may run inside it: each stop is counted to the latest collection still open.
                    _open[^1].PauseMs += Math.Max(0, (data.TimeStamp - _suspended).TotalMilliseconds);
                    foreach (Collection done in _open.Where(collection => collection.HasEnded))
                        _collections.Enqueue(done);
                    _open.RemoveAll(collection => collection.HasEnded);
                    break;
                case AllocationTick:
                    string type = Payload(data, "TypeName") as string ?? "?";
                    string heap = Convert.ToInt32(Payload(data, "AllocationKind")) switch
                    {
                        0 => "small",
                        1 => "large",
                        _ => "pinned",
                    };
                    long bytes = Convert.ToInt64(
                        Payload(data, "AllocationAmount64") ?? Payload(data, "AllocationAmount")
                    );
                    _sampled.AddOrUpdate((type, heap), bytes, (_, sum) => sum + bytes);
                    break;
            }
        }
    }

    private static object? Payload(EventWrittenEventArgs data, string name)
    {
        int index = data.PayloadNames?.IndexOf(name) ?? -1;
        return index >= 0 ? data.Payload![index] : null;
    }

    private static string KindOf(int type) =>
        type switch
        {
            0 => "blocking",
            1 => "background",
            2 => "foreground",
            _ => type.ToString(),
        };

    private static string ReasonOf(int reason) =>
        reason switch
        {
            0 => "small heap's budget",
            1 => "induced",
            2 => "low memory",
            3 => "empty",
            4 => "large heap's budget",
            5 => "out of space, small heap",
            6 => "out of space, large heap",
            7 => "induced, not forced",
            8 => "stress",
            9 => "induced, low memory",
            10 => "induced, compacting",
            11 => "memory load",
            12 => "provisional",
            13 => "pinned heap's budget",
            _ => reason.ToString(),
        };

    /// <summary>One collection as the runtime reported it.</summary>
    /// <param name="Index">The runtime's count of its collections, this one included.</param>
    /// <param name="Generation">The oldest generation collected.</param>
    public sealed record Collection(long Index, int Generation, string Reason, string Kind)
    {
        public double PauseMs { get; set; }

        /// <summary>The generations' sizes after it: 0, 1, 2, large and pinned.</summary>
        public long[]? HeapBytes { get; set; }

        /// <summary>When it began, by the system's clock in universal time.</summary>
        public DateTime StartedAt { get; init; }

        internal bool HasEnded { get; set; }
    }

    public sealed record SampledAllocation(string Type, string Heap, long Bytes);
}
