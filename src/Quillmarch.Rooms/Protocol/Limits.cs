namespace Quillmarch.Rooms.Protocol;

/// <summary>The bounds that keep one client from exhausting a server or the other clients. Sizes are in bytes.</summary>
public static class Limits
{
    public const int PacketSize = 96 * 1024;

    /// <summary>The size of one call's arguments, one stream update, one event or one creation.</summary>
    public const int PayloadSize = 4 * 1024;

    public const int ConfigurationSize = 32 * 1024;

    /// <summary>Characters in a name, a property key or a property text.</summary>
    public const int NameLength = 64;

    public const int NamesPerList = 128;

    /// <summary>Characters in the server's reason for turning a message down.</summary>
    public const int ReasonLength = 256;
    public const int FilterLength = 256;

    /// <summary>Characters in a ticket that sends a client from one server of a region to another.</summary>
    public const int TicketLength = 2048;

    /// <summary>Comparisons in one matchmaking filter; the game's own searches use at most four.</summary>
    public const int FilterTerms = 8;
    public const int Properties = 128;
    public const int PlayersPerRoom = 32;
    public const int CachedEvents = 50;

    /// <summary>Creations and kept calls that a room stores for one member.</summary>
    public const int KeptPerMember = 512 * 1024;

    /// <summary>The same for room objects, which stay when their creator leaves.</summary>
    public const int KeptForRoomObjects = 2 * 1024 * 1024;

    // A master that runs nine bots stays below a fifth of these rates.
    public const int MessagesPerSecond = 3000;
    public const int BytesPerSecond = 128 * 1024;

    /// <summary>For how many seconds unused rate is saved up, since a stalled link delivers in a burst.</summary>
    public const int BurstSeconds = 3;

    /// <summary>What may wait for a client, on either side of its connection.</summary>
    public const int Backlog = 8 * 1024 * 1024;
}
