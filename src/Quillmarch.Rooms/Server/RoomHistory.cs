namespace Quillmarch.Rooms.Server;

/// <summary>What a joiner must hear of the current scene, in the order it happened, and who owns each view in it.</summary>
internal sealed class RoomHistory
{
    /// <summary>Stands for the owner of views that no player owns.</summary>
    public const int TheRoom = 0;

    /// <summary>About what an entry takes in memory besides its payload.</summary>
    private const int EntryOverhead = 96;

    /// <summary>Cached events are bounded by their number, and outlast their sender.</summary>
    private const int NoAccount = -1;

    private readonly List<Entry> entries = [];
    private readonly Dictionary<int, int> owners = [];
    private readonly HashSet<int> destroyedPlacedViews = [];
    private readonly Dictionary<int, int> keptBytes = [];
    private int cachedEvents;

    public int Count => entries.Count;

    /// <summary>An actor number, <see cref="TheRoom"/>, or null if there is no such view.</summary>
    public int? OwnerOf(int view)
    {
        if (ViewIds.IsPlaced(view))
            return destroyedPlacedViews.Contains(view) ? null : TheRoom;
        return owners.TryGetValue(view, out var owner) ? owner : null;
    }

    public void Record(in RoomMessage message)
    {
        switch (message.Kind)
        {
            case MessageKind.Create or MessageKind.CreateRoomObject:
                var owner = message.Kind == MessageKind.Create ? message.Sender : TheRoom;
                Keep(message, owner);
                owners[message.View] = owner;
                break;
            case MessageKind.KeptCall:
                var speaksForRoom = message.Rights.HasFlag(SenderRights.Master) && OwnerOf(message.View) == TheRoom;
                Keep(message, speaksForRoom ? TheRoom : message.Sender);
                break;
            case MessageKind.CachedEvent:
                Cache(message with { View = 0 });
                break;
            case MessageKind.Destroy:
                Destroy(message);
                break;
        }
    }

    public void ForgetMember(int actorNumber)
    {
        Forget(entry => entry.Account == actorNumber || OwnerOf(entry.Message.View) == actorNumber);
        keptBytes.Remove(actorNumber);
        foreach (var (view, owner) in owners)
        {
            if (owner == actorNumber)
                owners.Remove(view);
        }
    }

    public void Replay(Outbox outbox)
    {
        foreach (var entry in entries)
            outbox.Forward(entry.Message);
    }

    private void Cache(in RoomMessage message)
    {
        if (cachedEvents == Limits.CachedEvents)
            entries.RemoveAt(entries.FindIndex(static entry => entry.Account == NoAccount));
        else
            cachedEvents++;
        Append(message, NoAccount);
    }

    private void Destroy(in RoomMessage message)
    {
        var view = message.View;
        if (ViewIds.IsPlaced(view))
        {
            // A joiner loads the scene whole, so it has to hear what is gone from it.
            Keep(message, TheRoom);
            destroyedPlacedViews.Add(view);
        }
        Forget(entry =>
            entry.Message.View == view && entry.Message.Kind is not (MessageKind.Destroy or MessageKind.CachedEvent)
        );
        owners.Remove(view);
    }

    private void Keep(in RoomMessage message, int account)
    {
        var total = keptBytes.GetValueOrDefault(account) + SizeOf(message);
        if (total > (account == TheRoom ? Limits.KeptForRoomObjects : Limits.KeptPerMember))
            throw new ProtocolException("too many objects and kept calls", DisconnectReason.Flooding);
        keptBytes[account] = total;
        Append(message, account);
    }

    private void Append(in RoomMessage message, int account) =>
        entries.Add(new Entry(message with { Payload = message.Payload.ToArray() }, account));

    private void Forget(Predicate<Entry> match) =>
        entries.RemoveAll(entry =>
        {
            if (!match(entry))
                return false;
            keptBytes[entry.Account] -= SizeOf(entry.Message);
            return true;
        });

    private static int SizeOf(in RoomMessage message) => message.Payload.Length + EntryOverhead;

    /// <summary>A message, and whose allowance it counts against.</summary>
    private sealed record Entry(RoomMessage Message, int Account);
}
