/*
 * Replaces the inherited throw with a cast and keeps the swing as the primary attack. A use in
 * alternative mode reaches DoAlternativeAttack, which starts Cast: it triggers the animation,
 * waits, shows the effect on every client, then performs each configured action on the targets of
 * the chosen side. Bots swing at a target that is an enemy and may cast when it is a friend.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A melee weapon whose long press casts a spell on everything of one side around the character.</summary>
public sealed class NetMeleeAttackWithCast : NetMeleeAttackAbility
{
    public Template? spellCastFX;
    public string castAnimationTriggerName = "spellCast1";
    public float spellCastDelay = 0.1f;

    /// <summary>The caster counts among the allies.</summary>
    public WeaponPreset.AffectedPlayers spellCastAffectedPlayers = WeaponPreset.AffectedPlayers.all;
    public LayerMask spellCastTargets = LayerMask.Of(Layers.player, Layers.npc, Layers.damagableObjects);
    public float spellCastRadius = 10;

    /// <summary>The chance that a bot whose target is an ally casts, each time it thinks.</summary>
    public float botSpellCastChance = 0.15f;
    public List<NetDamagableAction> actionsOnDamagable = [];

    private int castAnimationTriggerHash = NoTrigger;

    protected override void OnWake()
    {
        base.OnWake();
        castAnimationTriggerHash = TriggerHash(castAnimationTriggerName);
    }

    /// <summary>
    /// Not kept in the base class's attackCoroutine, so a later use does not stop a cast that is
    /// still waiting.
    /// </summary>
    protected override void DoAlternativeAttack() => StartRoutine(Cast());

    protected override void UpdateBotLogic()
    {
        base.UpdateBotLogic();
        if (IsReady && Owner!.Damagable.IsFriend(OwnersTarget) && Random.Value < botSpellCastChance)
            Use(setAlternativeActionMode: true);
    }

    private IEnumerator<Wait> Cast()
    {
        SetOwnerAnimatorTrigger(castAnimationTriggerHash);
        yield return Wait.Seconds(spellCastDelay);

        Send(RpcTarget.All, RPC_SpawnSpellCastFX);
        // Yields nothing if the owner died or vanished during the delay, which is why the loop can
        // dereference Owner.
        foreach (var target in FindDamagables(spellCastRadius, spellCastTargets))
        {
            if (!target.BelongsToAffectedPlayers(spellCastAffectedPlayers, Owner!.Damagable.AllyGroup))
                continue;
            foreach (var action in actionsOnDamagable)
                action.Perform(target, Owner.Damagable);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnSpellCastFX()
    {
        if (Owner.Exists())
            SpawnEffect(spellCastFX, Owner.Transform.Position);
    }
}
