namespace Quillmarch.Game.Weapons;

/// <summary>Heals the allies that it may affect, and hurts enemies as any shot does.</summary>
public sealed class NetHealingGunProjectile : NetProjectile
{
    public float healingAmount = 5;
    public ScriptableTag? tagRequiredForHealing;

    protected override void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        base.OnHitboxHit(hitbox, hit);
        if (
            IsOwnerClient
            && AffectedPlayers != WeaponPreset.AffectedPlayers.enemies
            && hitbox.Damagable.OrNull() is { } target
            && target.AllyGroup == SenderAllyGroup
            && (tagRequiredForHealing is null || target.HasTag(tagRequiredForHealing))
        )
            target.Heal(healingAmount, Owner);
    }
}
