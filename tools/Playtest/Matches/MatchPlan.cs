namespace Playtest;

/// <summary>What a <see cref="MatchRun"/> is to play.</summary>
public sealed record MatchPlan(string Map)
{
    public const int RoomSize = 10;

    /// <summary>The first client's, which sets the room's level; the default one when null.</summary>
    public string? Character { get; init; }

    /// <summary>Those after the first take, in turn, the characters that the room's level allows.</summary>
    public int Clients { get; init; } = 1;

    /// <summary>How long to play, on through the other maps. When null, to the end of the first match.</summary>
    public double? Seconds { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>To the server and back, which is also the time from one client to another.</summary>
    public double PingMs { get; init; }

    public double LossPercent { get; init; }
    public bool Churn { get; init; }

    /// <summary>Where a <see cref="Scatterer"/> is to keep dropping the bots, which then do not fight.</summary>
    public Bounds? Scatter { get; init; }

    /// <inheritdoc cref="Simulation.Preloads"/>
    public bool Preloads { get; init; }

    /// <summary>More definitions, such as a variant of a map.</summary>
    public string Fixture { get; init; } = "";

    /// <summary>Hears, with the simulated time, how a long run stands at each change of map.</summary>
    public Action<double, MatchLog>? OnNewMap { get; init; }
}
