namespace Quillmarch.Game.Modes;

/// <summary>How a bot or a sentry chooses, keeps and drops its target.</summary>
public sealed class NetNPCTargetingParameters : DataAsset
{
    public WeaponPreset.AffectedPlayers affectedPlayers;
    public LayerMask targetsLayerMask = LayerMask.Of(Layers.npc, Layers.player);
    public List<ScriptableTag> targetTagsToIgnore = [];
    public float updateTargetsInterval = 0.3f;
    public float raycastCurrentTargetInterval = 0.1f;

    /// <summary>Seconds after the last change of sight at which a cloaked target is dropped.</summary>
    public float looseInvisibleTargetTime = 1;
    public float attackDistance = 10;
    public float chooseTargetDistance = 20;

    /// <summary>Candidates more degrees than this off the forward direction are skipped.</summary>
    public float maxAngleToTarget = 180;
    public float loseTargetDistance = 40;

    /// <summary>The chance, at each search, of looking for a better target while one is held.</summary>
    public float changeTargetChance = 0.3f;

    /// <summary>The chance of turning on an attacker while no target is held.</summary>
    public float changeToTargetThatAttacksMeChance = 0.1f;

    /// <summary>The chance of turning on an attacker while a target is held.</summary>
    public float chooseTargetThatAttacksMeChance = 1;

    /// <summary>Choose only among candidates in sight.</summary>
    public bool raycastTargetWhenChoosing;
    public List<NPCTargetingFilter> filters = [];
}
