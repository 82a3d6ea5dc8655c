using System.Reflection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quillmarch.Rooms.Transport;

namespace Quillmarch.Engine;

/// <summary>What an engine is given by whoever runs it: the executable, Playtest or a test.</summary>
public sealed record EngineOptions
{
    public required ContentFiles Content { get; init; }

    /// <summary>The folder of the player's saved data.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The folder that stands in for the cloud, when the player has named one.</summary>
    public string? CloudDirectory { get; init; }

    /// <summary>The assemblies, beside the engine's own, whose types content may name.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];

    /// <summary>How room servers are reached. It stays the caller's to dispose.</summary>
    public IConnector Connector { get; init; } = new NoNetwork();

    public Region DefaultRegion { get; init; } = new("local", "localhost");

    /// <summary>The regions that a player may choose instead, by their code from 0.</summary>
    public IReadOnlyList<Region> Regions { get; init; } = [];

    public ILogger Logger { get; init; } = NullLogger.Instance;

    /// <summary>Whether to get ahead with the work of first uses. It spares a player hitches, and only slows a test.</summary>
    public bool Preloads { get; init; }

    /// <summary>The seed of the game-wide generator; a random one when not set.</summary>
    public int? Seed { get; init; }
}
