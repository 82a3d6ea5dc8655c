namespace Quillmarch.Game.Weapons;

/// <summary>The passive skills, and the multipliers that they set.</summary>
public sealed class PassiveSkillsManager : Component
{
    public static float abilitiesCooldownSpeedMultiplier = 1;
}
