namespace Quillmarch.Game.Tests;

/// <summary>One use of a shipped ability, and the effect by which another client can tell that it worked.</summary>
/// <param name="Effect">Asked every frame after the press, until it holds.</param>
public sealed record Trial(string Item, Func<Duel, bool> Effect)
{
    public bool IsLongPress { get; init; }

    /// <summary>Runs before the press, to put things where the ability can work.</summary>
    public Action<Duel>? Arrange { get; init; }

    /// <summary>Runs after the press, for an effect that shows only when something else is done.</summary>
    public Action<Duel>? Then { get; init; }

    /// <summary>The templates of networked objects that are meant to outlive the user's death.</summary>
    public string[] Outliving { get; init; } = [];

    public string Name => IsLongPress ? $"{Item} (long press)" : Item;
}

/// <summary>The trials of one family of abilities. <see cref="AbilityTests"/> finds every class that implements it.</summary>
public interface ITrials
{
    IEnumerable<Trial> All { get; }
}
