/*
 * Sorts the hits that the inherited swing hands to OnHitDamagable: enemies get the base class's
 * hit, while others that can carry buffs get wetBuff and an effect sent to every client. Those
 * others arrive only when hitAllies is set, since the swing skips them otherwise.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A melee weapon that soaks the allies it hits, instead of hurting them.</summary>
public sealed class NetFishAttackAbility : NetMeleeAttackAbility
{
    public float secondsOfBuffToAddToAllies = 1;
    public Template? hitAllyFX;
    public NetBuff wetBuff = null!;

    private float lastFXOnHitAllyTime;

    protected override void OnHitDamagable(NetDamagable damagable, IPushable? pushable, Vector3 vectorToTarget)
    {
        if (Owner!.Damagable.IsEnemy(damagable))
        {
            base.OnHitDamagable(damagable, pushable, vectorToTarget);
        }
        else if (damagable != Owner.Damagable && damagable.TryGet(out NetBuffable? ally))
        {
            ally.AddBuff(wetBuff, secondsOfBuffToAddToAllies, NoView);
            // Limits only the effect; the buff above is given on every hit.
            if (hitAllyFX.Exists() && IsEffectDue(ref lastFXOnHitAllyTime))
                Send(RpcTarget.All, RPC_SpawnHitAllyFX, damagable.Center);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnHitAllyFX(Vector3 position) => SpawnEffect(hitAllyFX, position);
}
