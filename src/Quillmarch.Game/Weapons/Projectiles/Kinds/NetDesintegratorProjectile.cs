namespace Quillmarch.Game.Weapons;

/// <summary>Heals its shooter by a share of its damage.</summary>
public sealed class NetDesintegratorProjectile : NetProjectile
{
    public float healingFactor = 1;

    protected override void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        base.OnHitboxHit(hitbox, hit);
        if (IsOwnerClient && hitbox.Damagable.Exists())
            Owner?.Heal(healingFactor * DamageAmount, Owner);
    }
}
