/*
 * Writes its share to a static field of PassiveSkillsManager while on, and 0, which adds nothing,
 * while off.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>A victory pays more.</summary>
public sealed class IncreaseCoinsAmountPassiveSkill : PassiveSkill
{
    public float additionalCoinsMultiplier = 0.2f;

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        PassiveSkillsManager.additionalCoinsMultiplier = isEnabled ? additionalCoinsMultiplier : 0;
    }
}
