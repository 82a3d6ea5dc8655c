/*
 * Overwrites the manager's multiplier instead of scaling it, and disabling writes 1 back, whatever
 * value stood there before.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Abilities recharge faster.</summary>
public sealed class FasterAbilitiesCooldownPassiveSkill : PassiveSkill
{
    public float abilitiesCooldownSpeedMultiplier = 1.15f;

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        PassiveSkillsManager.abilitiesCooldownSpeedMultiplier = isEnabled ? abilitiesCooldownSpeedMultiplier : 1;
    }
}
