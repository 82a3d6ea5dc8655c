namespace Quillmarch.Game.Weapons;

/// <summary>Leads a hit on its collider to the target's health, effects and push. A collider without one is an obstacle.</summary>
public sealed class NetProjectileHitbox : NetBehaviour
{
    /// <summary>Raised on every client.</summary>
    public Signal<NetProjectile, RayHit> OnProjectileHitEvent { get; } = new();

    public NetDamagable? Damagable { get; private set; }
    public NetBuffable? Buffable { get; private set; }
    public IPushable? Pushable { get; private set; }

    /// <summary>Who holds it, if it is a shield: it lets pass what would spare them, and stops the rest unharmed.</summary>
    public NetDamagable? Bearer { get; set; }

    public void OnProjectileHit(NetProjectile projectile, in RayHit hit) => OnProjectileHitEvent.Raise(projectile, hit);

    protected override void OnStart()
    {
        Damagable = GetInParent<NetDamagable>();
        Buffable = GetInParent<NetBuffable>();
        Pushable = GetInParent<IPushable>();
    }
}
