/*
 * Turns the speed of a collision into damage through a curve and deals it to the object's own
 * NetDamagable, on the owning client only, with no group or view to credit.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Hurts its own object when that hits something hard.</summary>
public sealed class NetTakeDamageOnCollision : NetBehaviour
{
    private const float LeastDamage = 0.01f;

    public Curve damagePerCollisionSpeed = Curve.Linear(0, 0, 100, 100);

    private NetDamagable _damagable = null!;

    protected override void OnWake()
    {
        base.OnWake();
        _damagable = Require<NetDamagable>();
    }

    protected override void OnCollisionEnter(in Collision collision)
    {
        // On the default line a speed of 12 gives 12 damage.
        float damage = damagePerCollisionSpeed.Evaluate(collision.RelativeVelocity.Length());
        if (IsMine && damage > LeastDamage)
            _damagable.TakeDamage(damage, NetDamagable.NoGroup, NoView);
    }
}
