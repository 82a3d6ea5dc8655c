/*
 * Watches the damage and death signals and reacts to those about its own NetDamagable. The first
 * hit that leaves health above zero but below the threshold adds the burn buff and schedules
 * InstaKill after a random delay. Whatever the cause of death, OnDeath then spawns the explosion,
 * so a killing blow skips the fire.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Catches fire when it is hit, and blows up a moment later.</summary>
public sealed class NetExplosiveBarrel : NetBehaviour
{
    /// <summary>Longer than any barrel lasts.</summary>
    private const float FireSeconds = 100;

    public NetBuff? burnBuff;
    public float minBurnTime = 1;
    public float maxBurnTime = 3;
    public float healthFactorToStartBurning = 0.9f;

    [Authored]
    private Template? _explosion = null;

    private NetDamagable _damagable = null!;
    private NetBuffable _buffable = null!;
    private bool _isAlreadyHit;

    protected override void OnWake()
    {
        base.OnWake();
        _damagable = Require<NetDamagable>();
        _buffable = Require<NetBuffable>();
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetDamagable.OnDamageRecievedEvent, OnDamageRecieved);
        WhileEnabled(NetDamagable.OnDeathEvent, OnDeath);
    }

    private void OnDamageRecieved(NetDamagable hit, int senderViewID, float amount)
    {
        // With the default 0.9, a hit that leaves 95% of the health does nothing, and one that
        // leaves 85% lights the fire.
        if (hit != _damagable || _isAlreadyHit || hit.Health <= 0 || hit.HealthFactor >= healthFactorToStartBurning)
            return;

        _isAlreadyHit = true;
        _buffable.AddBuff(burnBuff, FireSeconds, senderViewID);
        After(Random.Range(minBurnTime, maxBurnTime), _damagable.InstaKill);
    }

    private void OnDeath(NetDamagable dead)
    {
        if (dead == _damagable)
            Explosion.Spawn(_explosion, Transform.Position, dead.AllyGroup, ViewID, IsMine);
    }
}
