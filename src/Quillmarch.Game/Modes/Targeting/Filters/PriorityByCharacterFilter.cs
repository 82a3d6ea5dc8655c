/*
 * Adds to a candidate's priority, through the weighted sum in NetNPCTargeting, the number listed
 * for its current character; an unlisted character adds 0.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Prefers, or puts off, the listed characters.</summary>
public sealed class PriorityByCharacterFilter : SidedTargetingFilter
{
    public List<CharacterPriority> characterPriorities = [];

    public override float GetTargetPriorityModifier(
        NetNPCTargeting targeting,
        NetNPCTargeting.TargetParameters targetInfo
    )
    {
        var character = CharacterOf(targeting, targetInfo.damagable);
        // The first match wins, so a second entry for the same character has no effect.
        foreach (var entry in characterPriorities)
        {
            if (entry.characterPreset == character)
                return entry.priorityModifier;
        }
        return 0;
    }

    public sealed class CharacterPriority
    {
        public PlayerCharacterPreset characterPreset = null!;
        public float priorityModifier = 1;
    }
}
