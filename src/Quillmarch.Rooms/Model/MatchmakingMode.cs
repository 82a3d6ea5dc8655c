namespace Quillmarch.Rooms.Model;

/// <summary>Which room matchmaking picks among those that pass the filter.</summary>
public enum MatchmakingMode
{
    /// <summary>The fullest, so that matches get going soon.</summary>
    Fill,

    /// <summary>The emptiest.</summary>
    Spread,
    Random,
}
