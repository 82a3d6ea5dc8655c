using System.Reflection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillmarch.Engine;

/// <summary>What an engine is given by whoever runs it: the executable, Playtest or a test.</summary>
public sealed record EngineOptions
{
    public required ContentFiles Content { get; init; }

    /// <summary>The folder of the player's saved data.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The assemblies, beside the engine's own, whose types content may name.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];

    public ILogger Logger { get; init; } = NullLogger.Instance;

    /// <summary>The seed of the game-wide generator; a random one when not set.</summary>
    public int? Seed { get; init; }
}
