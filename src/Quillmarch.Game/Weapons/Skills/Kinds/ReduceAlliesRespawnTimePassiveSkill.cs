namespace Quillmarch.Game.Weapons;

/// <summary>A pilot on foot waits less for a new machine.</summary>
public sealed class ReduceAlliesRespawnTimePassiveSkill : PassiveSkill
{
    public float alliesRespawnTimeMultiplier = 0.8f;

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        PassiveSkillsManager.alliesRespawnTimeMultiplier = isEnabled ? alliesRespawnTimeMultiplier : 1;
    }
}
