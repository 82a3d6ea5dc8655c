/*
 * Each client tints its own flying copy, then the base class flies it and calls one of the two hit
 * methods before the projectile dies. An obstacle hit makes one networked bomb, from the shooter's
 * copy alone. A hitbox hit spawns the explosion on each copy and tells it whether that copy is the
 * shooter's.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Leaves a sticky bomb on an obstacle, and explodes on anything that can be hurt.</summary>
public sealed class NetStickyBombProjectile : NetProjectile
{
    public Template? stickyBombPrefab;
    public Template? hitDamagableExplosion;
    public float distanceFromObstacle = 1;
    public Color teamMatchBlueColor = Color.Blue;
    public Color teamMatchRedColor = Color.Red;
    public Color nonTeamMatchMyColor = Color.Green;
    public Color nonTeamMatchEnemyColor = Color.Red;

    /// <summary>By default that of the first model on or below the projectile.</summary>
    public Material? bombMaterial;

    protected override void OnAfterSpawn()
    {
        bombMaterial ??= GetInChildren<ModelRenderer>()?.OwnMaterial;
        BombTint.Apply(
            bombMaterial,
            SenderAllyGroup,
            teamMatchBlueColor,
            teamMatchRedColor,
            nonTeamMatchMyColor,
            nonTeamMatchEnemyColor
        );
        // Comes after the tint, because the base may test the path already flown and end the
        // projectile within this call.
        base.OnAfterSpawn();
    }

    protected override void OnHitObstacle(in RayHit hit)
    {
        if (!IsOwnerClient || stickyBombPrefab is null)
            return;

        // Moves the bomb out along the surface normal: on a floor at height 0, a distance of 1
        // puts it at height 1.
        var position = hit.Point + hit.Normal * distanceFromObstacle;
        var bomb = Network.Instantiate(stickyBombPrefab, position, Random.Rotation).Require<NetStickyBomb>();
        bomb.owner = Owner;
        bomb.AllyGroup = SenderAllyGroup;
        bomb.isOwnerClient = IsOwnerClient;
        bomb.movablePlatform = hit.Collider.GetInParent<MovablePlatform>();
    }

    protected override void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        base.OnHitboxHit(hitbox, hit);
        if (hitbox.Damagable.Exists())
            Explosion.Spawn(hitDamagableExplosion, hit.Point, SenderAllyGroup, SenderViewID, IsOwnerClient);
    }
}
