namespace Quillmarch.Game.Modes;

/// <summary>Ranks allies against enemies, for a chooser that may target both.</summary>
public sealed class PriorityByTeamFilter : NPCTargetingFilter
{
    public float alliesPriority = 1;
    public float enemiesPriority = 1;

    public override float GetTargetPriorityModifier(
        NetNPCTargeting targeting,
        NetNPCTargeting.TargetParameters targetInfo
    ) => targetInfo.damagable.IsFriend(targeting.Damagable) ? alliesPriority : enemiesPriority;
}
