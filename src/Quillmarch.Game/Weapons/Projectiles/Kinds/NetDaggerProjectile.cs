namespace Quillmarch.Game.Weapons;

/// <summary>Kills what it hits from behind.</summary>
public sealed class NetDaggerProjectile : NetProjectile
{
    /// <summary>Unlike damage, negative healing passes any protection.</summary>
    private const float DeadlyHealing = -30000;

    public float maxBackstabAngle = 70;
    public Template? backstabHitFX;

    /// <summary>Without one, even a building has a back.</summary>
    public ScriptableTag? backstabableTag;

    protected override void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        base.OnHitboxHit(hitbox, hit);
        if (hitbox.Damagable.OrNull() is not { } target || !ComesFromBehind(target, maxBackstabAngle))
            return;
        if (backstabableTag is not null && !target.HasTag(backstabableTag))
            return;

        if (IsOwnerClient)
        {
            // The scratch is what credits the frag.
            target.TakeDamage(1, SenderAllyGroup, SenderViewID);
            target.Heal(DeadlyHealing, Owner);
        }

        Show(backstabHitFX, hit.Point);
    }
}
