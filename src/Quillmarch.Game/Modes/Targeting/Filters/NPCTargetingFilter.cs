namespace Quillmarch.Game.Modes;

/// <summary>Rejects or ranks the candidates of a target search.</summary>
public class NPCTargetingFilter : DataAsset
{
    /// <summary>Scales the priority that the filter adds.</summary>
    public float weight = 1;

    public virtual bool IsTargetApplicable(NetNPCTargeting targeting, NetNPCTargeting.TargetParameters targetInfo) =>
        true;

    public virtual float GetTargetPriorityModifier(
        NetNPCTargeting targeting,
        NetNPCTargeting.TargetParameters targetInfo
    ) => 0;
}

/// <summary>A filter that may be limited to the chooser's allies or enemies.</summary>
public abstract class SidedTargetingFilter : NPCTargetingFilter
{
    public WeaponPreset.AffectedPlayers playersToCheck = WeaponPreset.AffectedPlayers.all;

    protected bool Concerns(NetNPCTargeting targeting, NetDamagable candidate) =>
        candidate.BelongsToAffectedPlayers(playersToCheck, targeting.Damagable.AllyGroup);

    /// <summary>Null for a candidate that is no character, or that this filter does not concern.</summary>
    protected PlayerCharacterPreset? CharacterOf(NetNPCTargeting targeting, NetDamagable candidate) =>
        Concerns(targeting, candidate) ? candidate.Get<NetCharacterChanger>()?.CurrentCharacterPreset : null;
}
