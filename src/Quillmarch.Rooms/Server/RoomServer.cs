using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillmarch.Rooms.Server;

/// <summary>The room service, apart from any transport. One thread drives it, tick by tick.</summary>
public sealed class RoomServer(ServerOptions options, ILogger? log = null)
{
    public const double TickSeconds = 0.003;

    /// <summary>Far ahead of an offline game's clock, so that connecting moves the game's clock forward.</summary>
    private const double ClockStart = 100_000;

    private readonly List<Session> sessions = [];
    private readonly Dictionary<string, Lobby> lobbies = [];
    private bool stopped;

    public int ConnectionCount => sessions.Count;

    public int RoomCount => lobbies.Values.Sum(lobby => lobby.RoomCount);

    /// <summary>The creations, calls and events that the rooms are keeping for later joiners.</summary>
    public int KeptMessageCount => lobbies.Values.Sum(lobby => lobby.KeptMessageCount);

    /// <summary>The network clock, in seconds.</summary>
    public double Time { get; private set; } = ClockStart;

    internal ServerOptions Options => options;

    internal ILogger Log { get; } = log ?? NullLogger.Instance;

    /// <summary>Tells every client that the server is going, and accepts no more.</summary>
    public void Stop()
    {
        stopped = true;
        foreach (var session in sessions)
            session.Drop(DisconnectReason.ServerStopped);
    }

    internal Session Accept(IPeer peer)
    {
        var session = new Session(this, peer);
        sessions.Add(session);
        if (stopped)
            session.Drop(DisconnectReason.ServerStopped);
        else if (sessions.Count > options.MaxConnections)
            session.Drop(DisconnectReason.ServerFull);
        return session;
    }

    /// <param name="seconds">Time since the server started.</param>
    internal void BeginTick(double seconds) => Time = ClockStart + seconds;

    internal void EndTick()
    {
        foreach (var session in sessions)
            session.EndTick();
        sessions.RemoveAll(static session => session.HasEnded);
    }

    /// <summary>Each game version has a lobby of its own, so different versions never meet.</summary>
    internal Lobby EnterLobby(Session session, string version)
    {
        if (!lobbies.TryGetValue(version, out var lobby))
            lobbies[version] = lobby = new Lobby(version, Log);
        lobby.Add(session);
        return lobby;
    }

    internal void LeaveLobby(Session session, Lobby lobby)
    {
        lobby.Remove(session);
        if (lobby.PlayerCount == 0)
            lobbies.Remove(lobby.Version);
    }
}
