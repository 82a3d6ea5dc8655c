/*
 * Scales fire damage by the victim's tags, passes short burns on to neighbours after a tick, and
 * goes out in water. Water is checked both before the effect is made and in the owner's updates,
 * where all remaining seconds are removed in one drop. The size of that last drop later tells
 * OnEnd whether to show the extinguishing effect on all clients.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Fire: it hurts, spreads, and goes out in water.</summary>
public sealed class NetBurnBuff : SpreadingBuff
{
    /// <summary>A last drop of more seconds than this means the fire was put out, not that it burnt down.</summary>
    private const float PutOutDrop = 0.2f;

    public ParticleEmitter? fireFX;
    public SoundSource? audioSource;
    public Template? extinguishFXPrefab;
    public Curve fireVolumePerFactor = Curve.Constant(1);
    public List<NetProjectile.TaggedObjectDamageMultiplier> damageMultipliers = [];
    public float minSecondsToShareFlames = 0.7f;
    public float sharingSecondsLeft = 0.1f;

    protected override bool LagsAFrame => true;

    public override bool IsBuffableApplicable(NetBuffable buffable) =>
        base.IsBuffableApplicable(buffable) && !IsInWater(buffable);

    protected override float DamageMultiplier(NetBuffable victim) =>
        DamageMultiplierByTag.For(damageMultipliers, victim);

    protected override void AfterTick(NetBuffable victim)
    {
        // A dying fire stops spreading: with the defaults, 0.6 seconds left passes nothing on,
        // while 2 seconds can give a neighbour 0.1.
        if (SecondsLeft >= minSecondsToShareFlames)
            Spread(victim, sharingSecondsLeft);
    }

    protected override void OnBuffUpdate(NetBuffable victim)
    {
        if (IsInWater(victim))
            Add(-SecondsLeft);
    }

    protected override void OnEnd()
    {
        // Dousing at 3 seconds left records a change of -3, and decay at zero leaves that record
        // alone; a normal frame takes only about 0.02.
        if (IsMine && !View.IsGone && lastSecondsLeftChange < -PutOutDrop)
            Send(RpcTarget.All, RPC_SpawnFireExtinguishFX);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Swell(fireFX, DurationFactor);
        audioSource?.Volume = fireVolumePerFactor.Evaluate(DurationFactor);
    }

    private static bool IsInWater(NetBuffable victim) => victim.Get<NetSubmergable>() is { IsInWater: true };

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnFireExtinguishFX()
    {
        if (extinguishFXPrefab.Exists() && affectedBuffable.Exists())
            Pool.Spawn(extinguishFXPrefab, affectedBuffable.Transform.Position);
    }
}
