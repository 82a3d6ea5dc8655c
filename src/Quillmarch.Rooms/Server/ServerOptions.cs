namespace Quillmarch.Rooms.Server;

/// <summary>What the operator of a server decides.</summary>
public sealed record ServerOptions
{
    /// <summary>The JSON text handed to games as their remote configuration, or null for none.</summary>
    public string? Configuration { get; init; }

    public int MaxConnections { get; init; } = 4000;
}
