namespace Quillmarch.Game.Weapons;

/// <summary>Deals more to a head, while the gun that fired it is scoped.</summary>
public sealed class NetSniperProjectile : NetProjectile
{
    public FloatReference headShotDamageMultiplier = new(5);
    public ScriptableTag? headshotTag;
    public Template? headshotFX;

    /// <summary>Shown to the sniper alone.</summary>
    public Template? localHeadshotFXForSniper;

    protected override void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        if (hitbox.HasTag(headshotTag) && Gun?.Get<SniperScopeHandler>() is { IsSniperScopeActive: true })
        {
            DamageAmount *= headShotDamageMultiplier;
            Show(headshotFX, hit.Point);
            if (IsOwnerClient && Owner.IsLocalPlayerGameObject())
                Show(localHeadshotFXForSniper, hit.Point);
        }

        base.OnHitboxHit(hitbox, hit);
    }
}
