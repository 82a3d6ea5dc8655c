using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>The players and rooms of one game version: finds rooms for players, and players for their friends.</summary>
internal sealed class Lobby(string version, ILogger log)
{
    private readonly Dictionary<string, HostedRoom> _rooms = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<Session>> _users = new(StringComparer.OrdinalIgnoreCase);
    private readonly Random _random = new();

    public string Version => version;

    public int PlayerCount { get; private set; }

    public int RoomCount => _rooms.Count;

    public void Add(Session session)
    {
        if (!_users.TryGetValue(session.UserId, out var namesakes))
            _users[session.UserId] = namesakes = [];
        namesakes.Add(session);
        PlayerCount++;
    }

    public void Remove(Session session)
    {
        var namesakes = _users[session.UserId];
        namesakes.Remove(session);
        if (namesakes.Count == 0)
            _users.Remove(session.UserId);
        PlayerCount--;

        if (session.Member is not { Room: var room } member)
            return;
        room.Remove(member);
        if (room.PlayerCount == 0 && _rooms.Remove(room.Name))
            log.LogInformation("Room {Room} closed", LogText.Of(room.Name));
    }

    public void Create(Session session, string nickName, string name, RoomOptions options)
    {
        if (name.Length == 0)
            name = Guid.NewGuid().ToString("N");
        var room = new HostedRoom(name, options);
        if (!_rooms.TryAdd(name, room))
        {
            Refuse(session, Notice.JoinFailed, JoinFailure.NameTaken);
            return;
        }
        log.LogInformation("Room {Room} opened for {Size} players", LogText.Of(name), options.MaxPlayers);
        room.Add(session, nickName);
    }

    public void Join(Session session, string nickName, string name)
    {
        if (!_rooms.TryGetValue(name, out var room))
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

        var candidates = _rooms.Values.Where(room =>
            room.Options.IsVisible && room.Options.Lobby == lobbyName && !room.IsFull && filter(room.LobbyValue)
        );
        var chosen = mode switch
        {
            MatchmakingMode.Fill => candidates.MaxBy(room => room.PlayerCount),
            MatchmakingMode.Spread => candidates.MinBy(room => room.PlayerCount),
            _ => candidates.MinBy(_ => _random.Next()),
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
            var namesakes = _users.GetValueOrDefault(userId);
            answer.WriteName(userId);
            answer.WriteBool(namesakes is not null);
            answer.WriteName(namesakes?.Find(user => user.Member is not null)?.Member?.Room.Name ?? "");
        }
    }

    private static void Refuse(Session session, Notice notice, JoinFailure failure) =>
        session.Outbox.Begin(notice).WriteInt((int)failure);
}
