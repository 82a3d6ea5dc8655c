/*
 * Checks what a room remembers for those who join later, how the server behaves once its memory
 * budget is spent, and how it reports long ticks. The first test drives RoomHistory directly
 * beside a simple model of its rules; the others run whole venues and read the outcome from the
 * guests and from a log that counts lines.
 */
namespace Quillmarch.Rooms.Tests;

public sealed class HistoryTests
{
    /// <summary>
    /// Random creations, kept calls, cached events, destroys and departures, replayed against a plain list that is
    /// searched whole at every step: the indexed history must keep the same entries in the same order.
    /// </summary>
    [Fact]
    public void The_indexed_history_keeps_what_a_scan_of_every_entry_would()
    {
        var random = new Random(3);
        var history = new RoomHistory(new MemoryBudget(long.MaxValue));
        // Account says whom an entry goes with: a member's number, 0 for the room, or -1 for a
        // cached event. An entry on account 0 or -1 is not removed on its sender's account when
        // that member leaves.
        var model = new List<(RoomMessage Message, int Account)>();
        var owners = new Dictionary<int, int>();
        var destroyedPlaced = new HashSet<int>();
        // A placed view exists from the start and belongs to the room (0) until it is destroyed;
        // another exists while it is in owners. Null means that there is no such object.
        int? OwnerOf(int view) =>
            ViewIds.IsPlaced(view) ? (destroyedPlaced.Contains(view) ? null : 0)
            : owners.TryGetValue(view, out var owner) ? owner
            : null;

        for (var step = 0; step < 20_000; step++)
        {
            var actor = random.Next(1, 5);
            // The ranges are small on purpose of collision: four members with eleven serials each,
            // and one time in four a number from 1 to 5, so that views are often created, called
            // and destroyed again.
            var view = random.Next(4) == 0 ? random.Next(1, 6) : ViewIds.Of(random.Next(1, 5), random.Next(1, 12));
            var kind = (MessageKind)random.Next(1, 8);
            // Each entry's sent time is the number of its step, so equal sequences of times mean
            // the same entries in the same order.
            Assert.Equal(
                model.Select(entry => entry.Message.SentTime),
                history.Entries.Select(entry => entry.SentTime)
            );
            if (random.Next(40) == 0)
            {
                history.ForgetMember(actor);
                // Must run before the owners are removed, because OwnerOf looks them up to find
                // other members' calls on the leaver's objects.
                model.RemoveAll(entry => entry.Account == actor || OwnerOf(entry.Message.View) == actor);
                foreach (var (owned, _) in owners.Where(pair => pair.Value == actor).ToList())
                    owners.Remove(owned);
                continue;
            }
            var exists = OwnerOf(view) is not null;
            // Limits the steps to entries the model has a rule for: creating a view that does not
            // exist, by its own creator, and calling or destroying one that does. Other kinds are
            // skipped.
            var allowed = kind switch
            {
                MessageKind.Create => !exists && ViewIds.CreatorOf(view) == actor,
                MessageKind.CreateRoomObject => !exists && ViewIds.CreatorOf(view) == actor,
                MessageKind.KeptCall or MessageKind.Destroy => exists,
                MessageKind.CachedEvent => true,
                _ => false,
            };
            if (!allowed)
                continue;

            var message = new RoomMessage(kind, view, new byte[] { (byte)step }, step)
            {
                Sender = actor,
                Rights = actor == 1 ? SenderRights.Master : SenderRights.None,
            };
            Assert.True(history.Record(message));
            switch (kind)
            {
                case MessageKind.Create or MessageKind.CreateRoomObject:
                    // A room object belongs to the room and not to its creator, so it outlasts the
                    // creator's departure.
                    owners[view] = kind == MessageKind.Create ? actor : 0;
                    model.Add((message, owners[view]));
                    break;
                case MessageKind.KeptCall:
                    // Actor 1 is the master here. Its call on a room-owned view is charged to the
                    // room and stays when it leaves; a call by actor 2 on the same view is charged
                    // to 2 and goes with it.
                    model.Add((message, actor == 1 && OwnerOf(view) == 0 ? 0 : actor));
                    break;
                case MessageKind.CachedEvent:
                    // At the limit the oldest cached event makes way for the new one.
                    if (model.Count(entry => entry.Account == -1) == Limits.CachedEvents)
                        model.RemoveAt(model.FindIndex(entry => entry.Account == -1));
                    model.Add((message with { View = 0 }, -1));
                    break;
                case MessageKind.Destroy:
                    // A placed object has no creation entry to remove, so its destruction has to
                    // be kept for later joiners to learn of it. For a created object, removing its
                    // entries is enough.
                    if (ViewIds.IsPlaced(view))
                    {
                        model.Add((message, 0));
                        destroyedPlaced.Add(view);
                    }
                    model.RemoveAll(entry =>
                        entry.Message.View == view
                        && entry.Message.Kind is not (MessageKind.Destroy or MessageKind.CachedEvent)
                    );
                    owners.Remove(view);
                    break;
            }
        }

        // Guards the test itself: a history that stayed almost empty would prove little, and one
        // that kept growing would mean that removals hardly happen.
        Assert.InRange(model.Count, 20, 2000);
    }

    [Fact]
    public void Past_the_memory_budget_new_rooms_and_kept_entries_are_refused_and_the_match_goes_on()
    {
        var log = new CountingLog();
        // Room for the four connections, one room and 20,480 bytes more. The 40 creations below
        // carry 40,000 bytes of payload, so some are kept and some refused.
        var budget = 4 * MemoryBudget.PerConnection + MemoryBudget.PerRoom + 20 * 1024;
        var venue = new Venue(new ServerOptions { MemoryBudget = budget, Workers = 2 }, log);
        var (host, guest) = (venue.Host("ROOM"), venue.Join("ROOM"));
        var (late, other) = (venue.Arrive(), venue.Arrive());
        for (var serial = 1; serial <= 40; serial++)
            host.Send(MessageKind.Create, host.View(serial), size: 1000);
        venue.Run();

        var created = guest.Heard.Count;
        Assert.InRange(created, 1, 39);
        Assert.Equal(HostedRoom.BudgetRefusal, host.Client.LastRefusal);
        // The late joiner is given as many creations as the guest heard, so a refused one was
        // neither relayed nor kept.
        Assert.Equal(created, venue.Then(late, client => client.JoinRoom("ROOM")).Heard.Count);

        // A stream message is relayed without being kept, so it still passes with the budget
        // spent.
        host.Send(MessageKind.Stream, host.View(1));
        venue.Run();
        Assert.Equal(MessageKind.Stream, guest.Heard[^1].Kind);
        Assert.Equal(JoinFailure.ServerBusy, venue.Then(other, client => client.CreateRoom("OTHER", new())).Failure);
        Assert.Equal(1, log.Count("memory budget"));
        Assert.True(venue.Network.Server.Budget.Used <= budget);
    }
}

public sealed class LongTickTests
{
    [Fact]
    public void A_long_tick_names_the_room_that_took_the_most_of_it_at_most_once_a_second()
    {
        var log = new CountingLog();
        // A threshold of zero makes ordinary ticks count as long, so what limits the lines is the
        // once-a-second rule.
        var venue = new Venue(new ServerOptions { LongTickSeconds = 0 }, log);
        var host = venue.Host("ROOM");
        venue.Then(venue.Join("ROOM"), client => client.Send(new RoomMessage(MessageKind.Event, 0, new byte[8], 0)));
        venue.Run(2.5);

        var lines = log.Count("A tick of worker 0 took");
        // The upper bound follows the venue's clock: at 2.9 seconds it allows 3 lines.
        Assert.InRange(lines, 2, (int)venue.Network.Now + 1);
        // One line may lack the room's name, as a tick can be reported before the room has done
        // any work.
        Assert.InRange(log.Count(": room ROOM used"), lines - 1, lines);
        Assert.NotNull(host.Client.Room);
    }
}

/// <summary>Counts the lines logged that contain a text.</summary>
internal sealed class CountingLog : Microsoft.Extensions.Logging.ILogger
{
    private readonly List<string> lines = [];

    public int Count(string text)
    {
        lock (lines)
            return lines.Count(line => line.Contains(text, StringComparison.Ordinal));
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

    public void Log<TState>(
        Microsoft.Extensions.Logging.LogLevel logLevel,
        Microsoft.Extensions.Logging.EventId eventId,
        TState state,
        Exception? exception,
        Func<TState, Exception?, string> formatter
    )
    {
        // Loggers may be called from several threads, so writing and counting take the same lock.
        lock (lines)
            lines.Add(formatter(state, exception));
    }
}
