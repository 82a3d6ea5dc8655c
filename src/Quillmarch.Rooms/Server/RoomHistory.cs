namespace Quillmarch.Rooms.Server;

/// <summary>
/// What a joiner must hear of the current scene, in the order it happened, and who owns each view in it. Entries are
/// indexed by view and by account, so that a destroy or a departure touches only its own entries.
/// </summary>
internal sealed class RoomHistory(MemoryBudget budget)
{
    /// <summary>Stands for the owner of views that no player owns.</summary>
    public const int TheRoom = 0;

    /// <summary>About what an entry takes in memory besides its payload, its indexes included.</summary>
    private const int EntryOverhead = 160;

    /// <summary>Cached events are bounded by their number, and outlast their sender.</summary>
    private const int NoAccount = -1;

    private readonly LinkedList<Entry> entries = new();
    private readonly Dictionary<int, HashSet<LinkedListNode<Entry>>> byView = [];
    private readonly Dictionary<int, HashSet<LinkedListNode<Entry>>> byAccount = [];
    private readonly Queue<LinkedListNode<Entry>> cachedEvents = new();
    private readonly Dictionary<int, int> owners = [];
    private readonly Dictionary<int, HashSet<int>> ownedViews = [];
    private readonly HashSet<int> destroyedPlacedViews = [];
    private readonly Dictionary<int, int> keptBytes = [];
    private long heldBytes;

    public int Count => entries.Count;

    /// <summary>The kept messages, in the order that a joiner hears them.</summary>
    public IEnumerable<RoomMessage> Entries => entries.Select(static entry => entry.Message);

    /// <summary>An actor number, <see cref="TheRoom"/>, or null if there is no such view.</summary>
    public int? OwnerOf(int view)
    {
        if (ViewIds.IsPlaced(view))
            return destroyedPlacedViews.Contains(view) ? null : TheRoom;
        return owners.TryGetValue(view, out var owner) ? owner : null;
    }

    /// <summary>
    /// False if the server's memory budget cannot take a new entry that the message asks for: then it is neither kept
    /// nor to be relayed, so that the members and later joiners still agree.
    /// </summary>
    public bool Record(in RoomMessage message)
    {
        switch (message.Kind)
        {
            case MessageKind.Create or MessageKind.CreateRoomObject:
                var owner = message.Kind == MessageKind.Create ? message.Sender : TheRoom;
                if (!Keep(message, owner))
                    return false;
                owners[message.View] = owner;
                if (!ownedViews.TryGetValue(owner, out var views))
                    ownedViews[owner] = views = [];
                views.Add(message.View);
                return true;
            case MessageKind.KeptCall:
                var speaksForRoom = message.Rights.HasFlag(SenderRights.Master) && OwnerOf(message.View) == TheRoom;
                return Keep(message, speaksForRoom ? TheRoom : message.Sender);
            case MessageKind.CachedEvent:
                return Cache(message with { View = 0 });
            case MessageKind.Destroy:
                return Destroy(message);
            default:
                return true;
        }
    }

    public void ForgetMember(int actorNumber)
    {
        if (ownedViews.Remove(actorNumber, out var views))
        {
            foreach (var view in views)
            {
                ForgetView(view);
                owners.Remove(view);
            }
        }
        if (byAccount.TryGetValue(actorNumber, out var kept))
        {
            foreach (var node in kept.ToList())
                Remove(node);
        }
        keptBytes.Remove(actorNumber);
    }

    public void Replay(Outbox outbox)
    {
        foreach (var message in Entries)
            outbox.Forward(message);
    }

    /// <summary>Gives the budget back what this history held, when the room closes or loads another scene.</summary>
    public void Release()
    {
        budget.Give(heldBytes);
        heldBytes = 0;
    }

    private bool Cache(in RoomMessage message)
    {
        if (cachedEvents.Count == Limits.CachedEvents)
            Remove(cachedEvents.Dequeue());
        if (!budget.TryTake(SizeOf(message)))
            return false;
        heldBytes += SizeOf(message);
        cachedEvents.Enqueue(Append(message, NoAccount, indexView: false));
        return true;
    }

    private bool Destroy(in RoomMessage message)
    {
        var view = message.View;
        if (ViewIds.IsPlaced(view))
        {
            // A joiner loads the scene whole, so it has to hear what is gone from it.
            if (!Keep(message, TheRoom, indexView: false))
                return false;
            destroyedPlacedViews.Add(view);
        }
        ForgetView(view);
        if (owners.Remove(view, out var owner) && ownedViews.TryGetValue(owner, out var views))
            views.Remove(view);
        return true;
    }

    private bool Keep(in RoomMessage message, int account, bool indexView = true)
    {
        var size = SizeOf(message);
        var total = keptBytes.GetValueOrDefault(account) + size;
        if (total > (account == TheRoom ? Limits.KeptForRoomObjects : Limits.KeptPerMember))
            throw new ProtocolException("too many objects and kept calls", DisconnectReason.Flooding);
        if (!budget.TryTake(size))
            return false;
        heldBytes += size;
        keptBytes[account] = total;
        Append(message, account, indexView);
        return true;
    }

    private LinkedListNode<Entry> Append(in RoomMessage message, int account, bool indexView)
    {
        var node = entries.AddLast(new Entry(message with { Payload = message.Payload.ToArray() }, account, indexView));
        Index(byAccount, account, node);
        if (indexView)
            Index(byView, message.View, node);
        return node;
    }

    private void ForgetView(int view)
    {
        if (byView.TryGetValue(view, out var nodes))
        {
            foreach (var node in nodes.ToList())
                Remove(node);
        }
    }

    private void Remove(LinkedListNode<Entry> node)
    {
        var entry = node.Value;
        entries.Remove(node);
        Unindex(byAccount, entry.Account, node);
        if (entry.IsIndexedByView)
            Unindex(byView, entry.Message.View, node);
        var size = SizeOf(entry.Message);
        if (entry.Account != NoAccount)
            keptBytes[entry.Account] -= size;
        budget.Give(size);
        heldBytes -= size;
    }

    private static void Index(
        Dictionary<int, HashSet<LinkedListNode<Entry>>> index,
        int key,
        LinkedListNode<Entry> node
    )
    {
        if (!index.TryGetValue(key, out var nodes))
            index[key] = nodes = [];
        nodes.Add(node);
    }

    private static void Unindex(
        Dictionary<int, HashSet<LinkedListNode<Entry>>> index,
        int key,
        LinkedListNode<Entry> node
    )
    {
        var nodes = index[key];
        nodes.Remove(node);
        if (nodes.Count == 0)
            index.Remove(key);
    }

    private static int SizeOf(in RoomMessage message) => message.Payload.Length + EntryOverhead;

    /// <summary>A message, whose allowance it counts against, and whether its view's destruction takes it away.</summary>
    private sealed record Entry(RoomMessage Message, int Account, bool IsIndexedByView);
}
