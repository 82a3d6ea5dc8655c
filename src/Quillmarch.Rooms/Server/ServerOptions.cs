namespace Quillmarch.Rooms.Server;

/// <summary>What the operator of a server decides.</summary>
public sealed record ServerOptions
{
    /// <summary>The JSON text handed to games as their remote configuration, or null for none.</summary>
    public string? Configuration { get; init; }

    public int MaxConnections { get; init; } = 4000;

    /// <summary>
    /// Threads that run rooms: a room belongs to one, so a stalled room holds up only the rooms beside it. Zero means one
    /// per core on a network, and one for a server in memory, which runs on its caller's thread.
    /// </summary>
    public int Workers { get; init; }

    /// <summary>
    /// New rooms fill a worker up to this many connections before the next one takes any, so that a crowd that one
    /// thread carries wakes no other: a worker carries about a thousand fighting players on under a core. Past that on
    /// every worker, the workers fill in turn by steps of a quarter of this, so that none holds much more than the
    /// emptiest.
    /// </summary>
    public int ConnectionsPerWorker { get; init; } = 1000;

    /// <summary>
    /// The share of its processor time past which a worker that reads its own socket, three seconds in a row, has a
    /// thread of its own make the socket's system calls: a thread that busy reads its socket late, and a burst then
    /// overflows it. One or more means never.
    /// </summary>
    public double HelperBusyShare { get; init; } = 0.9;

    /// <summary>Connections that one address may hold at once.</summary>
    public int ConnectionsPerAddress { get; init; } = 16;

    /// <summary>New connections that one address may open a second, with a few seconds' worth saved up.</summary>
    public double NewConnectionsPerSecond { get; init; } = 4;

    /// <summary>Bytes of rooms, connections and kept entries that the server holds before it refuses new ones.</summary>
    public long MemoryBudget { get; init; } = Server.MemoryBudget.Default;

    /// <summary>A tick longer than this is logged with the room that took the most of it.</summary>
    public double LongTickSeconds { get; init; } = 0.05;

    /// <summary>Names this server in a directory that several share.</summary>
    public string ServerId { get; init; } = Guid.NewGuid().ToString("N")[..12];

    /// <summary>Where rooms and players are found; by default this server's own memory.</summary>
    public IRoomDirectory? Directory { get; init; }

    /// <summary>In a region of several servers, signs the tickets that send clients to the server of their room.</summary>
    public TicketOffice? Tickets { get; init; }
}
