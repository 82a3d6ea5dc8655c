using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillmarch.Rooms.Server;

/// <summary>The room service, apart from any transport. One thread drives it, tick by tick.</summary>
public sealed class RoomServer(ServerOptions options, ILogger? log = null)
{
    /// <summary>What reaches a client within one tick shares a packet: a longer tick trades delay for traffic.</summary>
    public const double TickSeconds = 0.012;

    /// <summary>Far ahead of an offline game's clock, so that connecting moves the game's clock forward.</summary>
    private const double ClockStart = 100_000;

    private readonly List<Session> _sessions = [];
    private readonly Dictionary<string, Lobby> _lobbies = [];
    private bool _stopped;

    public int ConnectionCount => _sessions.Count;

    public int RoomCount => _lobbies.Values.Sum(lobby => lobby.RoomCount);

    /// <summary>The network clock, in seconds.</summary>
    public double Time { get; private set; } = ClockStart;

    internal ServerOptions Options => options;

    internal ILogger Log { get; } = log ?? NullLogger.Instance;

    /// <summary>Tells every client that the server is going, and accepts no more.</summary>
    public void Stop()
    {
        _stopped = true;
        foreach (var session in _sessions)
            session.Drop(DisconnectReason.ServerStopped);
    }

    internal Session Accept(IPeer peer)
    {
        var session = new Session(this, peer);
        _sessions.Add(session);
        if (_stopped)
            session.Drop(DisconnectReason.ServerStopped);
        else if (_sessions.Count > options.MaxConnections)
            session.Drop(DisconnectReason.ServerFull);
        return session;
    }

    /// <param name="seconds">Time since the server started.</param>
    internal void BeginTick(double seconds) => Time = ClockStart + seconds;

    internal void EndTick()
    {
        foreach (var session in _sessions)
            session.EndTick();
        _sessions.RemoveAll(static session => session.HasEnded);
    }

    /// <summary>Each game version has a lobby of its own, so different versions never meet.</summary>
    internal Lobby EnterLobby(Session session, string version)
    {
        if (!_lobbies.TryGetValue(version, out var lobby))
            _lobbies[version] = lobby = new Lobby(version, Log);
        lobby.Add(session);
        return lobby;
    }

    internal void LeaveLobby(Session session, Lobby lobby)
    {
        lobby.Remove(session);
        if (lobby.PlayerCount == 0)
            _lobbies.Remove(lobby.Version);
    }
}
