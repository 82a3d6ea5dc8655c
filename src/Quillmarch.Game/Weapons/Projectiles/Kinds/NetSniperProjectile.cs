namespace Quillmarch.Game.Weapons;

/// <summary>Deals more to a head, while the gun that fired it is scoped.</summary>
public sealed class NetSniperProjectile : NetProjectile
{
    /// <summary>A head may sit this deep inside the capsule that all bodies share.</summary>
    private const float HeadDepth = 1;

    public FloatReference headShotDamageMultiplier = new(5);
    public ScriptableTag? headshotTag;
    public Template? headshotFX;

    /// <summary>Shown to the sniper alone.</summary>
    public Template? localHeadshotFXForSniper;

    protected override void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        if (Gun?.Get<SniperScopeHandler>() is { IsSniperScopeActive: true } && IsHeadshot(hitbox, hit.Point))
        {
            DamageAmount *= headShotDamageMultiplier;
            Show(headshotFX, hit.Point);
            if (IsOwnerClient && Owner.IsLocalPlayerGameObject())
                Show(localHeadshotFXForSniper, hit.Point);
        }

        base.OnHitboxHit(hitbox, hit);
    }

    private bool IsHeadshot(NetProjectileHitbox struck, Vector3 point)
    {
        List<RayHit> beyond = [];
        Physics.RaycastAll(point, Transform.Forward, HeadDepth, collideWith, beyond);
        return beyond
            .Select(hit => hit.Collider.Get<NetProjectileHitbox>())
            .Prepend(struck)
            .Any(hitbox => hitbox?.Damagable == struck.Damagable && hitbox?.HasTag(headshotTag) == true);
    }
}
