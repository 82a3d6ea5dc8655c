/*
 * Handles what the inherited swing reaches: enemies take the base class's hit, and tagged
 * non-enemies other than the owner are healed, with an effect on every client. Without hitAllies
 * the swing passes on enemies only, so nothing is healed.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A melee weapon that repairs the allies it hits, if they carry a tag.</summary>
public sealed class NetRepairToolAbility : NetMeleeAttackAbility
{
    public float repairAmount = 30;
    public Template? repairFXPrefab;
    public ScriptableTag healableTag = null!;

    private float lastFXOnHitAllyTime;

    protected override void OnHitDamagable(NetDamagable damagable, IPushable? pushable, Vector3 vectorToTarget)
    {
        if (Owner!.Damagable.IsEnemy(damagable))
        {
            base.OnHitDamagable(damagable, pushable, vectorToTarget);
        }
        else if (damagable != Owner.Damagable && damagable.HasTag(healableTag))
        {
            damagable.Heal(repairAmount, Owner.Damagable);
            // This timer is separate from the one for enemy hits, so striking an enemy does not
            // hold back a repair effect.
            if (repairFXPrefab.Exists() && IsEffectDue(ref lastFXOnHitAllyTime))
                Send(RpcTarget.All, RPC_SpawnRepairToolHitFX, damagable.Center);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnRepairToolHitFX(Vector3 position) => SpawnEffect(repairFXPrefab, position);
}
