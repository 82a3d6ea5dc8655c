/*
 * Deals damage scaled by tag, frost and wetness, and after a tick passes seconds to neighbours
 * through Spread. For each neighbour that is given seconds, OnSpread tells all clients to draw a
 * bolt between the two views. The particles follow the seconds left on each client.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Shock: it hurts the frozen and the wet most, and arcs to neighbours.</summary>
public sealed class NetElectricBuff : SpreadingBuff
{
    public ParticleEmitter? electricFX;
    public Template? lightingPrefab;
    public List<NetProjectile.TaggedObjectDamageMultiplier> taggedObjectDamageMultipliers = [];
    public float minSecondsToShare = 0.7f;
    public float secondsToShare = 0.1f;
    public NetFreezeBuff? freezeBuff;
    public float frozenDamageMultiplier = 2;
    public NetWetBuff? wetBuff;
    public float wetDamageMultiplier = 2;

    /// <summary>
    /// The factors multiply: with the defaults, a victim both frozen and wet takes 2 * 2 = 4 times
    /// the tagged damage. Carries can only answer on the victim's authority.
    /// </summary>
    protected override float DamageMultiplier(NetBuffable victim) =>
        DamageMultiplierByTag.For(taggedObjectDamageMultipliers, victim)
        * (victim.Carries(freezeBuff) ? frozenDamageMultiplier : 1)
        * (victim.Carries(wetBuff) ? wetDamageMultiplier : 1);

    protected override void AfterTick(NetBuffable victim)
    {
        if (SecondsLeft >= minSecondsToShare)
            Spread(victim, secondsToShare);
    }

    protected override void OnSpread(NetBuffable victim, NetBuffable neighbour) =>
        Send(RpcTarget.All, RPC_SpawnLighting, victim.ViewID, neighbour.ViewID);

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        SwellBySecondsLeft(electricFX);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnLighting(int senderViewID, int recieverViewID)
    {
        // Either object may be gone here by the time the call arrives, and a bolt needs both ends.
        if (
            lightingPrefab is null
            || Network.FindView(senderViewID) is not { } from
            || Network.FindView(recieverViewID) is not { } to
        )
            return;

        var bolt = Pool.Spawn(lightingPrefab, from.Transform.Position).Require<Lighting>();
        (bolt.startTransform, bolt.endTransform) = (from.Transform, to.Transform);
        bolt.timeSinceBirth = Random.Range(0, bolt.lifeTime * 0.7f);
        bolt.endOffset = Vector3.Up * Random.Range(1f, 4f);
        bolt.startOffset = Vector3.Up * Random.Range(1f, 4f);
    }
}
