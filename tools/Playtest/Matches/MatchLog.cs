namespace Playtest;

/// <summary>What happened in a run. Every client's copy of it writes to the same collections.</summary>
public sealed class MatchLog
{
    public List<string> Errors { get; } = [];
    public List<string> StuckBots { get; } = [];
    public List<string> Disagreements { get; } = [];

    /// <summary>The killer's character and gun, and whether killer and victim were bots or clients.</summary>
    public List<(string Character, string Gun, string Parties)> Frags { get; } = [];

    public HashSet<string> PatrolPoints { get; } = [];
    public HashSet<string> PatrolPointsVisited { get; } = [];

    /// <summary>One for each change of map.</summary>
    public List<Footprint> Maps { get; } = [];

    public IEnumerable<string> Growth => Footprint.FindGrowth(Maps);

    public IEnumerable<string> Faults => Errors.Concat(StuckBots).Concat(Disagreements).Concat(Growth);
}
