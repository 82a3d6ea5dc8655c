namespace Quillmarch.Game.Modes;

/// <summary>Ranks candidates by the share of their health that is left.</summary>
public sealed class HealthFactorPriorityFilter : SidedTargetingFilter
{
    public float minHealthModifier = 1;
    public float maxHealthModifier = 10;

    public override float GetTargetPriorityModifier(
        NetNPCTargeting targeting,
        NetNPCTargeting.TargetParameters targetInfo
    ) =>
        Concerns(targeting, targetInfo.damagable)
            ? Mix.Lerp(minHealthModifier, maxHealthModifier, targetInfo.damagable.HealthFactor)
            : 0;
}
