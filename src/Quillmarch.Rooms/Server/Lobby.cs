/*
 * Brings sessions into rooms by name, by filter or by opening a new one, and keeps the table of
 * users that friend searches read. A session enters that table through Add and a room through
 * Create, Join or JoinRandom, which answer a failure with a notice carrying a JoinFailure. Remove
 * undoes both, and drops a room that it leaves empty. Both tables ignore case, so names that
 * differ only in case count as one.
 */
using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>The players and rooms of one game version: finds rooms for players, and players for their friends.</summary>
internal sealed class Lobby(string version, ILogger log)
{
    private readonly Dictionary<string, HostedRoom> rooms = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// One user id may have several sessions at once. A list is removed with its last session, so
    /// an id found here is online, which FindFriends relies on.
    /// </summary>
    private readonly Dictionary<string, List<Session>> users = new(StringComparer.OrdinalIgnoreCase);
    private readonly Random random = new();

    public string Version => version;

    public int PlayerCount { get; private set; }

    public int RoomCount => rooms.Count;

    public int KeptMessageCount => rooms.Values.Sum(room => room.KeptMessageCount);

    public void Add(Session session)
    {
        if (!users.TryGetValue(session.UserId, out var namesakes))
            users[session.UserId] = namesakes = [];
        namesakes.Add(session);
        PlayerCount++;
    }

    public void Remove(Session session)
    {
        // The session must have been added before: an unknown user id makes this lookup throw.
        var namesakes = users[session.UserId];
        namesakes.Remove(session);
        if (namesakes.Count == 0)
            users.Remove(session.UserId);
        PlayerCount--;

        if (session.Member is not { Room: var room } member)
            return;
        // The member must leave first, because the test below reads the count that this lowers.
        room.Remove(member);
        if (room.PlayerCount == 0 && rooms.Remove(room.Name))
            log.LogInformation("Room {Room} closed", LogText.Of(room.Name));
    }

    public void Create(Session session, string nickName, string name, RoomOptions options)
    {
        if (name.Length == 0)
            name = Guid.NewGuid().ToString("N");
        var room = new HostedRoom(name, options);
        if (!rooms.TryAdd(name, room))
        {
            Refuse(session, Notice.JoinFailed, JoinFailure.NameTaken);
            return;
        }
        log.LogInformation("Room {Room} opened for {Size} players", LogText.Of(name), options.MaxPlayers);
        room.Add(session, nickName);
    }

    public void Join(Session session, string nickName, string name)
    {
        if (!rooms.TryGetValue(name, out var room))
            Refuse(session, Notice.JoinFailed, JoinFailure.NoSuchRoom);
        else if (room.IsFull)
            Refuse(session, Notice.JoinFailed, JoinFailure.RoomFull);
        else
            room.Add(session, nickName);
    }

    public void JoinRandom(Session session, string nickName, string lobbyName, string filterText, MatchmakingMode mode)
    {
        if (RoomFilter.Parse(filterText) is not { } filter)
        {
            Refuse(session, Notice.RandomJoinFailed, JoinFailure.BadFilter);
            return;
        }

        // The query runs only when a mode below enumerates it, in one pass over the rooms.
        var candidates = rooms.Values.Where(room =>
            room.Options.IsVisible && room.Options.Lobby == lobbyName && !room.IsFull && filter.Passes(room.LobbyValue)
        );
        // Fill takes the fullest room and Spread the emptiest. Otherwise each room draws a random
        // key and the lowest wins, which gives all candidates the same chance. With no candidates
        // the result is null.
        var chosen = mode switch
        {
            MatchmakingMode.Fill => candidates.MaxBy(room => room.PlayerCount),
            MatchmakingMode.Spread => candidates.MinBy(room => room.PlayerCount),
            _ => candidates.MinBy(_ => random.Next()),
        };
        if (chosen is null)
            Refuse(session, Notice.RandomJoinFailed, JoinFailure.NoMatch);
        else
            chosen.Add(session, nickName);
    }

    public void FindFriends(Session session, string[] userIds)
    {
        var answer = session.Outbox.Begin(Notice.Friends);
        answer.WriteInt(userIds.Length);
        foreach (var userId in userIds)
        {
            // Null means offline, answered with false and an empty room name. With several
            // sessions, the first that is in a room gives the name.
            var namesakes = users.GetValueOrDefault(userId);
            answer.WriteName(userId);
            answer.WriteBool(namesakes is not null);
            answer.WriteName(namesakes?.Find(user => user.Member is not null)?.Member?.Room.Name ?? "");
        }
    }

    private static void Refuse(Session session, Notice notice, JoinFailure failure) =>
        session.Outbox.Begin(notice).WriteInt((int)failure);
}
