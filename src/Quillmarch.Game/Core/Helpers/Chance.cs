namespace Quillmarch.Game.Core;

public static class Chance
{
    /// <summary>One draw; a probability of 1 or more always succeeds.</summary>
    public static bool IsProbabilitySucceeded(float probability) => probability >= App.Engine.Random.Value;
}
