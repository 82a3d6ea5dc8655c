/*
 * When it dies without a hit transform, it spawns one projectile per slot from a changed copy of
 * its own shot.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Splits into further projectiles when its time runs out, but not when it hits something.</summary>
public sealed class NetClusterBombProjectile : NetProjectile
{
    public Template? netProjectilePrefab;
    public List<Transform> spawnSlots = [];

    protected override void Die(Transform? hitTransform)
    {
        if (hitTransform is null && netProjectilePrefab is not null)
            Split(netProjectilePrefab);
        base.Die(null);
    }

    private void Split(Template prefab)
    {
        // Damage and sender carry over, while the spawn time restarts at the split.
        var shot = Shot with
        {
            SpawnTime = Network.NetworkTime,
            AffectedPlayers = WeaponPreset.AffectedPlayers.enemies,
            Gun = null,
        };
        foreach (var slot in spawnSlots)
            SpawnNewProjectile(prefab, shot with { Position = slot.Position, Rotation = slot.Rotation });
    }
}
