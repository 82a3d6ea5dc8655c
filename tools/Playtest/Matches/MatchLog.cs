namespace Playtest;

/// <summary>What happened in a run. Every client's copy of it writes to the same collections.</summary>
public sealed class MatchLog
{
    public List<string> Errors { get; } = [];
    public List<string> StuckBots { get; } = [];
    public List<string> Disagreements { get; } = [];

    /// <summary>What killer and victim were, such as "client of bot".</summary>
    public List<string> Frags { get; } = [];

    /// <summary>Each team's bots, and its clients.</summary>
    public Dictionary<string, Standing> Sides { get; } = [];

    /// <summary>Of bots only.</summary>
    public Dictionary<string, Standing> Characters { get; } = [];

    /// <summary>Of bots only, by the gun in hand, whatever dealt the blow.</summary>
    public Dictionary<string, Standing> Guns { get; } = [];

    public Dictionary<string, int> BotAbilityUses { get; } = [];

    public HashSet<string> PatrolPoints { get; } = [];
    public HashSet<string> PatrolPointsVisited { get; } = [];

    /// <summary>One for each change of map.</summary>
    public List<Footprint> Maps { get; } = [];

    public IEnumerable<string> Growth => Footprint.FindGrowth(Maps);

    public IEnumerable<string> Faults => Errors.Concat(StuckBots).Concat(Disagreements).Concat(Growth);
}
