/*
 * Puts its multiplier in a static field of PassiveSkillsManager while on, and the neutral 1 when
 * off.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Points earn more fame.</summary>
public sealed class IncreaseFamePassiveSkill : PassiveSkill
{
    public float fameIncreaseMultiplier = 1;

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        PassiveSkillsManager.fameIncreaseMultiplier = isEnabled ? fameIncreaseMultiplier : 1;
    }
}
