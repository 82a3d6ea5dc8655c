/*
 * Runs a routine on the authority only, which damages the victim, waits and repeats until the
 * effect has ended or the victim is inactive; subclasses adjust the ticks through the virtual
 * members.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>A status effect that hurts its victim in ticks, whatever the victim's team.</summary>
public abstract class DamageOverTimeBuff : SwellingBuff
{
    public float damagePerSecond = 20;
    public float timeBetweenApplyingDamage = 0.8f;

    /// <summary>Whether each tick comes a frame late.</summary>
    protected virtual bool LagsAFrame => false;

    protected virtual float DamageMultiplier(NetBuffable victim) => 1;

    protected virtual void AfterTick(NetBuffable victim) { }

    protected override void OnBuffStart(NetBuffable victim)
    {
        if (IsMine)
            StartRoutine(Tick(victim));
    }

    private IEnumerator<Wait> Tick(NetBuffable victim)
    {
        while (true)
        {
            if (LagsAFrame)
                yield return Wait.Frame;
            if (!isActive || !victim.Object.ActiveInHierarchy || !HasTimeLeft)
                yield break;

            // With the default values and a multiplier of 1, a tick does 20 * 0.8 * 1 = 16 damage.
            float damage = damagePerSecond * timeBetweenApplyingDamage * DamageMultiplier(victim);
            victim.Get<NetDamagable>()?.TakeDamage(damage, NetDamagable.NoGroup, senderViewID);
            // Checked again because the damage itself may have ended the effect.
            if (isActive)
                AfterTick(victim);
            yield return Wait.Seconds(timeBetweenApplyingDamage);
        }
    }
}
