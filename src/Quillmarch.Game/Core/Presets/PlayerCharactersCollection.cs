namespace Quillmarch.Game.Core;

/// <summary>The characters offered to players and bots.</summary>
public sealed class PlayerCharactersCollection : DataAsset
{
    /// <summary>In the garage's order. Unless content lists some: every character, by level, rank and cost.</summary>
    public List<PlayerCharacterPreset> playableCharacters = [];

    /// <summary>The character of a new profile; the first one unless content names another.</summary>
    public PlayerCharacterPreset? defaultCharacter;

    public bool PlayableCharacterWithIDExists(string? characterID) =>
        PresetsManager.Characters.GetByID(characterID) is { } character && playableCharacters.Contains(character);

    protected override void OnLoaded()
    {
        if (playableCharacters.Count == 0)
            playableCharacters =
            [
                .. Engine.Content.All<PlayerCharacterPreset>().OrderBy(c => (c.level, c.minRankToUnlock, c.cost)),
            ];
        defaultCharacter ??= playableCharacters.FirstOrDefault();
    }
}
