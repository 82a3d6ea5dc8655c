/*
 * Raises the owner's carrying limit and heals those around it, with no press to start either.
 * OnStart sets both going, only on the copy for which IsMine holds: the limit is set once after a
 * delay, and KeepHealing loops for as long as the owner exists. HealAllies gives the health from
 * there, while the effects go out to all as remote calls.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Works without a press: its owner can carry heavy things, and heals the allies around it.</summary>
public sealed class NetCargoPlatformAbility : NetPlayerAbility
{
    /// <summary>Lets the spawn, which resets the carrier's limit, finish first.</summary>
    private const float RiggingSeconds = 0.5f;

    public float maxDraggableWeightOverride = 2;
    public float healingAmount = 30;
    public float healingRadius = 15;
    public float timeBetweenHealings = 2;
    public LayerMask healingTargetsLayerMask = LayerMask.Of(Layers.npc, Layers.damagableObjects, Layers.player);

    /// <summary>On each ally that is healed.</summary>
    public Template? healingFXPrefab;

    /// <summary>On the owner, when it has healed anyone.</summary>
    public Template? emitHealingFXPrefab;

    public Vector3 fxOffset = new(0, 2, 1);

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsMine)
            return;

        // The owner or its carrier may be gone when the delay is over, and the limit is then left
        // alone.
        After(
            RiggingSeconds,
            () => Owner.OrNull()?.NetDraggableCarrier?.MaxDraggableWeight = maxDraggableWeightOverride
        );
        StartRoutine(KeepHealing());
    }

    private IEnumerator<Wait> KeepHealing()
    {
        while (Owner.Exists())
        {
            HealAllies(Owner.Damagable);
            // The wait follows a pass, so with the defaults an ally that stays in range gets 30
            // health every 2 seconds, or 15 a second.
            yield return Wait.Seconds(timeBetweenHealings);
        }
    }

    private void HealAllies(NetDamagable healer)
    {
        bool hasHealed = false;
        foreach (var ally in FindDamagables(healingRadius, healingTargetsLayerMask))
        {
            // Whoever is not an enemy counts as an ally here; nobody has to pass IsFriend.
            if (ally == healer || ally.IsEnemy(healer))
                continue;

            ally.Heal(healingAmount, healer);
            Send(RpcTarget.All, RPC_ShowHealingFX, ally.ViewID);
            hasHealed = true;
        }

        // One signal for the whole pass, however many were healed.
        if (hasHealed)
            Send(RpcTarget.All, RPC_EmitHealingFX);
    }

    private void ShowOn(Component? character, Template? effect) =>
        SpawnEffect(effect, character.OrNull()?.Transform)?.Transform.LocalPosition = fxOffset;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ShowHealingFX(int targetViewID) => ShowOn(Network.FindView(targetViewID), healingFXPrefab);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_EmitHealingFX() => ShowOn(Owner, emitHealingFXPrefab);
}
