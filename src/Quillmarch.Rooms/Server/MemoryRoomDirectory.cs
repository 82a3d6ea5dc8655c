/*
 * Keeps, for each version, the rooms on offer and the connections of its users, and reserves seats
 * by name or by matchmaking. A call gets its Book from BookOf and does all its work under that
 * book's lock, so a check and the change that rests on it are one step, and the returned task has
 * already completed. Rooms holds each listed room; the LobbyIndex objects hold just those that are
 * visible and open, and Index and Unindex must bracket a change to anything they are sorted by.
 * ReserveMatchAsync takes candidates from a Search over one lobby, tests each against the filter,
 * and seats the player in the best one.
 */
namespace Quillmarch.Rooms.Server;

/// <summary>
/// The directory of one server, in its own memory. Each version has a lock of its own, and each lobby an index of its
/// rooms by property value, so that a search visits the rooms that its narrowest comparison admits, not every room.
/// </summary>
public sealed class MemoryRoomDirectory : IRoomDirectory
{
    /// <summary>The most rooms that one search looks at; it chooses among those.</summary>
    public const int MaxVisits = 4096;

    /// <summary>
    /// Guarded by a lock on itself. Books are added and never removed, so the object that a caller
    /// locks stays the one book of its version.
    /// </summary>
    private readonly Dictionary<string, Book> books = new(StringComparer.Ordinal);
    private readonly Random random = new();

    /// <summary>
    /// False if the name is taken, without regard to case; the room listed first then stays as it
    /// was.
    /// </summary>
    public ValueTask<bool> ListAsync(RoomListing room)
    {
        var book = BookOf(room.Version);
        lock (book)
        {
            if (book.Rooms.ContainsKey(room.Name))
                return ValueTask.FromResult(false);
            // The serial identifies the room in the index for as long as it is listed, while its
            // listing is replaced again and again.
            var entry = new Entry(room, ++book.LastSerial);
            book.Rooms[room.Name] = entry;
            book.Index(entry);
            return ValueTask.FromResult(true);
        }
    }

    /// <summary>
    /// A null field of the update leaves that part of the listing as it is, and an update for a
    /// room that is not listed does nothing.
    /// </summary>
    public ValueTask UpdateAsync(string version, string name, RoomUpdate update)
    {
        var book = BookOf(version);
        lock (book)
        {
            if (book.Rooms.TryGetValue(name, out var entry))
            {
                // The old index entries must go before Index overwrites IndexedAs, the only record
                // of where they are. If C0 goes from 3 to 5, the pair with 3 is removed here and
                // the pair with 5 added below; a room now hidden or closed is not added again.
                book.Unindex(entry);
                var listing = entry.Listing;
                entry.Listing = listing with
                {
                    PlayerCount = update.PlayerCount ?? listing.PlayerCount,
                    IsVisible = update.IsVisible ?? listing.IsVisible,
                    IsOpen = update.IsOpen ?? listing.IsOpen,
                    LobbyProperties = update.LobbyProperties ?? listing.LobbyProperties,
                };
                book.Index(entry);
            }
        }
        return ValueTask.CompletedTask;
    }

    public ValueTask UnlistAsync(string version, string name)
    {
        var book = BookOf(version);
        lock (book)
        {
            if (book.Rooms.Remove(name, out var entry))
                book.Unindex(entry);
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Goes by name and not through the index, so a hidden room can be joined this way, but not a
    /// closed one. The check and the new count share one lock, so two callers cannot both get the
    /// last seat.
    /// </summary>
    public ValueTask<SeatReservation> ReserveSeatAsync(string version, string name)
    {
        var book = BookOf(version);
        lock (book)
        {
            // The order matters: the first arm takes the missing room, so entry is not null in the
            // later ones, and a room both closed and full is reported as closed.
            var failure = book.Rooms.TryGetValue(name, out var entry) switch
            {
                false => JoinFailure.NoSuchRoom,
                _ when !entry!.Listing.IsOpen => JoinFailure.RoomClosed,
                _ when !entry.Listing.HasSpace => JoinFailure.RoomFull,
                _ => (JoinFailure?)null,
            };
            return ValueTask.FromResult(
                failure is { } refused ? new SeatReservation(null, refused) : new(Seat(entry!, 1), 0)
            );
        }
    }

    public ValueTask<MatchReservation> ReserveMatchAsync(
        string version,
        string lobby,
        RoomFilter filter,
        MatchmakingMode mode
    )
    {
        var book = BookOf(version);
        lock (book)
        {
            // A lobby has an index only while it holds a visible, open room.
            if (!book.Lobbies.TryGetValue(lobby, out var index))
                return ValueTask.FromResult(new MatchReservation(null, 0));

            var search = new Search(index);
            Entry? chosen = null;
            var suitable = 0;
            // Candidates come from the index and may include rooms that fail the filter, since an
            // AND is looked up by one of its parts only. So the whole filter is tested again here,
            // as is space, which the index does not know.
            foreach (var entry in search.Candidates(filter.Root))
            {
                if (!entry.Listing.HasSpace || !filter.Passes(entry.Property))
                    continue;
                suitable++;
                // Random gives the nth suitable room a chance of 1 in n to replace the choice,
                // which makes all equally likely without a list: of three, the first stays with
                // 1/2 times 2/3, or 1/3. The other modes compare strictly, so on a tie the room
                // met first stays.
                var better = mode switch
                {
                    MatchmakingMode.Spread => chosen is null || entry.Listing.PlayerCount < chosen.Listing.PlayerCount,
                    MatchmakingMode.Random => random.Next(suitable) == 0,
                    _ => chosen is null || entry.Listing.PlayerCount > chosen.Listing.PlayerCount,
                };
                if (better)
                    chosen = entry;
            }
            return ValueTask.FromResult(new MatchReservation(chosen is null ? null : Seat(chosen, 1), search.Visited));
        }
    }

    /// <summary>
    /// A room already gone, or one with a count of zero, is left alone, so a release cannot take
    /// the count below zero.
    /// </summary>
    public ValueTask ReleaseSeatAsync(string version, string name)
    {
        var book = BookOf(version);
        lock (book)
        {
            if (book.Rooms.TryGetValue(name, out var entry) && entry.Listing.PlayerCount > 0)
                Seat(entry, -1);
        }
        return ValueTask.CompletedTask;
    }

    public ValueTask SetPresenceAsync(Presence presence)
    {
        var book = BookOf(presence.Version);
        lock (book)
        {
            if (!book.Users.TryGetValue(presence.UserId, out var connections))
                book.Users[presence.UserId] = connections = [];
            var key = (presence.ServerId, presence.Connection);
            // Online counts connections and not users: one user with two connections counts twice.
            // Setting the presence of a known connection again changes its room only.
            if (connections.TryAdd(key, presence.Room))
                book.Online++;
            else
                connections[key] = presence.Room;
        }
        return ValueTask.CompletedTask;
    }

    public ValueTask ClearPresenceAsync(string version, string userId, string serverId, long connection)
    {
        var book = BookOf(version);
        lock (book)
        {
            if (book.Users.TryGetValue(userId, out var connections) && connections.Remove((serverId, connection)))
            {
                book.Online--;
                // The user goes with the last connection, because FindFriendsAsync takes an entry
                // in Users to mean online.
                if (connections.Count == 0)
                    book.Users.Remove(userId);
            }
        }
        return ValueTask.CompletedTask;
    }

    public ValueTask<IReadOnlyList<FriendInfo>> FindFriendsAsync(string version, IReadOnlyList<string> userIds)
    {
        var book = BookOf(version);
        lock (book)
        {
            var answers = new FriendInfo[userIds.Count];
            for (var i = 0; i < answers.Length; i++)
            {
                var connections = book.Users.GetValueOrDefault(userIds[i]);
                // Of several connections, the first that is in a room gives the answer. A user who
                // is online outside any room gets the same empty name as one who is offline; the
                // flag tells them apart.
                var room = connections?.Values.FirstOrDefault(static room => room.Length > 0) ?? "";
                answers[i] = new FriendInfo(userIds[i], connections is not null, room);
            }
            return ValueTask.FromResult<IReadOnlyList<FriendInfo>>(answers);
        }
    }

    public ValueTask<int> CountOnlineAsync(string version)
    {
        var book = BookOf(version);
        lock (book)
            return ValueTask.FromResult(book.Online);
    }

    /// <summary>
    /// Makes the book on first use, even for a mere question. The lock on books is released before
    /// the caller locks the book, so the two are not held together.
    /// </summary>
    private Book BookOf(string version)
    {
        lock (books)
        {
            if (!books.TryGetValue(version, out var book))
                books[version] = book = new Book();
            return book;
        }
    }

    /// <summary>
    /// The index is sorted by nothing that depends on the player count, so it needs no update here.
    /// The callers check for space, or for a count above zero, beforehand.
    /// </summary>
    private static RoomListing Seat(Entry entry, int change) =>
        entry.Listing = entry.Listing with { PlayerCount = entry.Listing.PlayerCount + change };

    /// <summary>The rooms and users of one version.</summary>
    private sealed class Book
    {
        public Dictionary<string, Entry> Rooms { get; } = new(StringComparer.OrdinalIgnoreCase);

        public Dictionary<string, LobbyIndex> Lobbies { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Dictionary<(string, long), string>> Users { get; } =
            new(StringComparer.OrdinalIgnoreCase);

        public int Online { get; set; }

        public long LastSerial { get; set; }

        /// <summary>Only rooms that matchmaking may choose are indexed; whether one has space is checked as it is met.</summary>
        public void Index(Entry entry)
        {
            var listing = entry.Listing;
            if (!listing.IsVisible || !listing.IsOpen)
                return;
            if (!Lobbies.TryGetValue(listing.Lobby, out var index))
                Lobbies[listing.Lobby] = index = new LobbyIndex();
            index.Add(entry);
            // Remove later needs the lobby and properties exactly as they were added, whatever
            // Listing has become by then.
            entry.IndexedAs = listing;
        }

        public void Unindex(Entry entry)
        {
            if (entry.IndexedAs is not { } listing)
                return;
            var index = Lobbies[listing.Lobby];
            index.Remove(entry, listing);
            // Empty lobbies are dropped, so lobby names that are no longer used do not pile up.
            if (index.IsEmpty)
                Lobbies.Remove(listing.Lobby);
            entry.IndexedAs = null;
        }
    }

    /// <summary>The rooms of one lobby, and for each shown key, its rooms in the order of their values.</summary>
    private sealed class LobbyIndex
    {
        public Dictionary<long, Entry> All { get; } = [];

        /// <summary>
        /// The serial in each pair keeps rooms with equal values apart. A room that lacks a key is
        /// missing from that key's set, just as a comparison with that key is false for it.
        /// </summary>
        public Dictionary<string, SortedSet<(int Value, long Serial)>> ByKey { get; } = new(StringComparer.Ordinal);

        public bool IsEmpty => All.Count == 0;

        public void Add(Entry entry)
        {
            All[entry.Serial] = entry;
            foreach (var (key, value) in entry.Listing.LobbyProperties)
            {
                if (!ByKey.TryGetValue(key, out var values))
                    ByKey[key] = values = [];
                values.Add((value, entry.Serial));
            }
        }

        public void Remove(Entry entry, RoomListing indexedAs)
        {
            All.Remove(entry.Serial);
            foreach (var (key, value) in indexedAs.LobbyProperties)
            {
                var values = ByKey[key];
                values.Remove((value, entry.Serial));
                if (values.Count == 0)
                    ByKey.Remove(key);
            }
        }
    }

    /// <summary>
    /// Finds the rooms that may pass a filter through the index: for a comparison, the rooms in its range; for AND, those
    /// of its narrowest part, with the ranges of one key narrowed together; for OR, those of each part.
    /// </summary>
    private sealed class Search(LobbyIndex index)
    {
        /// <summary>The rooms looked at, and the steps taken through the index to choose which.</summary>
        public int Visited { get; private set; }

        public IEnumerable<Entry> Candidates(FilterNode? root)
        {
            var seen = new HashSet<long>();
            // Counts distinct rooms only, for the limit; Visited also includes the steps that
            // Narrowest takes. The two sides of an OR may yield the same room, which seen lets
            // through once.
            var met = 0;
            foreach (var serial in Seed(root))
            {
                if (met == MaxVisits)
                    yield break;
                if (seen.Add(serial))
                {
                    (met, Visited) = (met + 1, Visited + 1);
                    yield return index.All[serial];
                }
            }
        }

        /// <summary>
        /// Gives serials that cover every room able to pass the node, possibly with others and with
        /// repeats.
        /// </summary>
        private IEnumerable<long> Seed(FilterNode? node)
        {
            if (node is null)
                return index.All.Keys;
            if (node is AnyOf either)
                return Seed(either.Left).Concat(Seed(either.Right));

            // The parts of a run of ANDs: each key's ranges narrowed into one, and the OR groups as they are.
            var ranges = new Dictionary<string, (long Low, long High)>(StringComparer.Ordinal);
            var groups = new List<FilterNode>();
            foreach (var part in Conjuncts(node))
            {
                if (part is Comparison comparison)
                {
                    var (low, high) = comparison.Range;
                    // C0 > 4 AND C0 <= 9 becomes the one range 5 to 9. Contradictory bounds, such
                    // as C0 > 9 AND C0 < 4, give 10 to 3, which InRange answers with nothing.
                    ranges[comparison.Key] = ranges.TryGetValue(comparison.Key, out var range)
                        ? (Math.Max(low, range.Low), Math.Min(high, range.High))
                        : (low, high);
                }
                else
                    groups.Add(part);
            }

            var parts = ranges.Select(range => InRange(range.Key, range.Value.Low, range.Value.High));
            return Narrowest([.. parts, .. groups.Select(Seed)]);
        }

        /// <summary>
        /// Walks the parts side by side until one ends, which is then the one with the fewest rooms: that costs the
        /// number of parts times the size of the narrowest, however wide the others are.
        /// </summary>
        private IEnumerable<long> Narrowest(List<IEnumerable<long>> parts)
        {
            if (parts.Count == 1)
                return parts[0];
            var walks = parts.Select(part => part.GetEnumerator()).ToList();
            try
            {
                for (var steps = 0; steps < MaxVisits; steps++)
                {
                    for (var i = 0; i < walks.Count; i++)
                    {
                        Visited++;
                        // With parts of 3 and 500 rooms, the first ends in the fourth round, after
                        // 7 steps. The part is returned to be enumerated afresh from its start.
                        if (!walks[i].MoveNext())
                            return parts[i];
                    }
                }
                // No part ended within MaxVisits rounds, so none is narrow enough to be worth
                // seeking, and Candidates stops at that many rooms anyway.
                return parts[0];
            }
            finally
            {
                walks.ForEach(walk => walk.Dispose());
            }
        }

        private IEnumerable<long> InRange(string key, long low, long high)
        {
            // This test must precede the casts to int: a filter of > 2147483647 has a low end of
            // 2147483648, which does not fit. Once low is not above high, both ends do.
            if (low > high || !index.ByKey.TryGetValue(key, out var values))
                return [];
            return values
                .GetViewBetween(((int)low, long.MinValue), ((int)high, long.MaxValue))
                .Select(static v => v.Serial);
        }

        /// <summary>
        /// Flattens nested ANDs, so that ranges of one key meet even when other parts stand between
        /// them; an OR stays one part.
        /// </summary>
        private static IEnumerable<FilterNode> Conjuncts(FilterNode node) =>
            node is AllOf both ? Conjuncts(both.Left).Concat(Conjuncts(both.Right)) : [node];
    }

    private sealed class Entry(RoomListing listing, long serial)
    {
        public RoomListing Listing { get; set; } = listing;

        public long Serial => serial;

        /// <summary>The listing as the index holds it, or null if it is not indexed.</summary>
        public RoomListing? IndexedAs { get; set; }

        /// <summary>
        /// Null for a property that the room does not show, which makes any comparison with it
        /// false, NotEqual included.
        /// </summary>
        public int? Property(string key) => Listing.LobbyProperties.TryGetValue(key, out var value) ? value : null;
    }
}
