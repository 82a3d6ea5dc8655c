using System.Text.Json.Serialization;

namespace Playtest;

/// <summary>The figures of a <see cref="MatchRun"/>. The scores are those of the last match that finished, if any did.</summary>
public sealed record MatchReport([property: JsonIgnore] MatchLog Log, bool Finished, int BlueScore, int RedScore)
{
    public int Frags => Log.Frags.Count;
    public int Errors => Log.Errors.Count;
    public int StuckBots => Log.StuckBots.Count;
    public int Disagreements => Log.Disagreements.Count;
    public int Growth => Log.Growth.Count();

    /// <summary>Simulated seconds for each real one, with all clients and the server on one thread.</summary>
    public double RealTimeFactor { get; init; }

    /// <summary>Over the frames of every client.</summary>
    public double FrameMsP99 { get; init; }

    /// <summary>The longest frame that did not load a map.</summary>
    public double FrameMsMax { get; init; }

    /// <summary>The longest load of a scene, with all the preloading that a player's time in the menu would have done.</summary>
    public double LoadSeconds { get; init; }

    /// <summary>The mean of the client that allocated most.</summary>
    public long AllocatedBytesPerFrame { get; init; }

    public long DownBytesPerSecond { get; init; }

    /// <summary>Simulated seconds of play.</summary>
    public double Seconds { get; init; }

    /// <summary>The most bots that were in the room at once.</summary>
    public int Bots { get; init; }

    /// <summary>The share of the patrol points that some bot came to.</summary>
    public double Roamed => Math.Round(Log.PatrolPointsVisited.Count / Math.Max(Log.PatrolPoints.Count, 1.0), 2);

    public IReadOnlyList<Footprint> Maps => Log.Maps;
}
