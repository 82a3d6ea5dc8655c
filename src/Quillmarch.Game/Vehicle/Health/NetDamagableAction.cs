/*
 * Applies one configurable effect to a target: a buff, damage, healing or a push. Perform drops a
 * missing target and turns a destroyed sender into a real null, so the subclasses can use plain
 * null checks before handing the work to the target or one of its components.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>One thing that an ability does to whatever it hits. It goes through the usual requests, so any client may.</summary>
public abstract class NetDamagableAction : DataAsset
{
    public void Perform(NetDamagable? targetDamagable, NetDamagable? senderDamagable)
    {
        if (targetDamagable.Exists())
            OnActionPerformed(targetDamagable, senderDamagable.OrNull());
    }

    protected abstract void OnActionPerformed(NetDamagable target, NetDamagable? sender);
}

public sealed class NetDamagableAddBuffAction : NetDamagableAction
{
    public List<BuffSeconds> buffsToAdd = [];

    protected override void OnActionPerformed(NetDamagable target, NetDamagable? sender) =>
        target.Get<NetBuffable>()?.AddBuffs(buffsToAdd, sender?.ViewID ?? NetBehaviour.NoView);
}

public sealed class NetDamagableApplyDamageAction : NetDamagableAction
{
    public float damageAmount = 10;

    /// <summary>
    /// Friendly fire stays off, so an ally's hit is ignored, while a missing sender counts as no
    /// group and passes. The amount travels as a whole number: 0.5 becomes 0 and does nothing.
    /// </summary>
    protected override void OnActionPerformed(NetDamagable target, NetDamagable? sender) =>
        target.TakeDamage(damageAmount, sender);
}

public sealed class NetDamagableHealAction : NetDamagableAction
{
    public float healingAmount = 10;

    protected override void OnActionPerformed(NetDamagable target, NetDamagable? sender) =>
        target.Heal(healingAmount, sender);
}

/// <summary>Pushes the target straight away from the sender.</summary>
public sealed class NetDamagablePushAction : NetDamagableAction
{
    public float pushAmount = 10;

    protected override void OnActionPerformed(NetDamagable target, NetDamagable? sender)
    {
        // Without a sender there is no direction to push in. Normalizing makes the push equally
        // strong at any distance.
        if (sender is not null)
            target
                .Get<NetMovable>()
                ?.Push(
                    (target.Transform.Position - sender.Transform.Position).Normalized * pushAmount,
                    NetBehaviour.NoView
                );
    }
}
