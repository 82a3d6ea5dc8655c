namespace Quillmarch.Game.Weapons;

/// <summary>A thrown weapon with a damage of its own for a hit from behind.</summary>
public sealed class NetThrowableBackstabProjectile : NetThrowableWeaponProjectile
{
    public float maxBackstabAngle = 70;

    /// <summary>Replaces the throw's damage.</summary>
    public FloatReference damageOnBackstab = new(1000);
    public Template? backstabHitFX;
    public ScriptableTag? backstabableTag;

    protected override void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        if (
            hitbox.Damagable.OrNull() is { } target
            && target.HasTag(backstabableTag)
            && ComesFromBehind(target, maxBackstabAngle)
        )
        {
            Show(backstabHitFX, hit.Point);
            DamageAmount = damageOnBackstab;
        }

        base.OnHitboxHit(hitbox, hit);
    }
}
