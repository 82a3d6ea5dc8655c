/*
 * Vetoes a candidate whose current character is on the list; one without a character, or outside
 * playersToCheck, passes whatever the list holds.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Never chooses the listed characters.</summary>
public sealed class ForbiddenCharactersFilter : SidedTargetingFilter
{
    public List<PlayerCharacterPreset> forbiddenCharacters = [];

    public override bool IsTargetApplicable(NetNPCTargeting targeting, NetNPCTargeting.TargetParameters targetInfo) =>
        CharacterOf(targeting, targetInfo.damagable) is not { } character || !forbiddenCharacters.Contains(character);
}
