/*
 * Switch starts or stops a routine that waits out the activation delay, raises the shield if the
 * level allows and then, on the owner alone, heals in rounds. OnStart and the EMP signal are what
 * call Switch. Healing is decided by the owner, while two remote calls show its effects on all
 * clients. The shield and its tint are worked out on each client from its own state.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>A building that heals the allies around it, and shields them once it is upgraded. An EMP switches it off.</summary>
public sealed class NetDispenser : NetGnomeBuilding
{
    private const float TintStrength = 0.3f;
    private const float HealingFXHeight = 0.1f;

    public float delayBeforeActivation;

    /// <summary>The marker that allies see.</summary>
    public Picture? icon;
    public Picture? isMineIcon;
    public Template? actorHealingFX;
    public Template? emitHealingFX;
    public Transform emitHealingPosition = null!;

    /// <summary>A target must carry one of these.</summary>
    public List<ScriptableTag> healableTags = [];
    public float healingAmount = 30;
    public float healingRadius = 7;
    public LayerMask healingTargetsLayerMask = LayerMask.Of(Layers.damagableObjects, Layers.player, Layers.npc);
    public float timeBetweenHealings = 2;
    public SceneObject? shield;
    public int levelToActivateShield = 1;

    private readonly List<Collider> nearby = [];
    private Routine? work;
    private bool isActive;

    public NetUpgradable? NetUpgradable { get; private set; }

    /// <summary>
    /// Without a NetUpgradable the comparison with null is false and the shield stays off. A change
    /// of level does not run this by itself, so it has to be called after one.
    /// </summary>
    public void UpdateShield() =>
        shield?.SetActive(isActive && NetUpgradable?.CurrentUpgradeLevelID >= levelToActivateShield);

    protected override void OnWake()
    {
        base.OnWake();
        NetUpgradable = Get<NetUpgradable>();
    }

    protected override void OnEnable()
    {
        WhileEnabled(OnHealthFactorChangedEvent, TintShield);
        WhileEnabled(NetEMPTarget.OnIsAffectedByEmpStateChangedEvent, OnEmpStateChanged);
    }

    protected override void OnStart()
    {
        base.OnStart();
        // A building without a NetEMPTarget counts as unaffected.
        Switch(on: Get<NetEMPTarget>() is not { IsAffectedByEMP: true });
        // Sets the starting colour, without waiting for the health to change.
        TintShield(this, HealthFactor);
    }

    /// <summary>Not just once, since a late joiner has neither a character nor the building's group at first.</summary>
    protected override void OnLateUpdate()
    {
        icon?.Object.SetActive(IsLocalPlayersAlly);
        isMineIcon?.Object.SetActive(IsMine);
    }

    private void OnEmpStateChanged(NetEMPTarget target, bool isAffected)
    {
        if (this.IsMyComponent(target))
            Switch(on: !isAffected);
    }

    private void Switch(bool on)
    {
        // Stopping the old routine first keeps two healing loops from running side by side. After
        // an EMP the whole activation delay has to pass again.
        work?.Stop();
        isActive = false;
        UpdateShield();
        if (on)
            work = StartRoutine(Work());
    }

    private IEnumerator<Wait> Work()
    {
        yield return Wait.Seconds(delayBeforeActivation);
        isActive = true;
        UpdateShield();
        // Other clients skip the loop, having only switched their shield.
        while (IsMine)
        {
            HealAllies();
            yield return Wait.Seconds(timeBetweenHealings);
        }
    }

    private void HealAllies()
    {
        bool hasHealed = false;
        Physics.OverlapSphere(emitHealingPosition.Position, healingRadius, healingTargetsLayerMask, nearby);
        foreach (var collider in nearby)
        {
            var ally = collider.OrNull()?.Get<NetDamagable>();
            if (ally is null || ally == this || IsEnemy(ally) || !ally.HasOneOfTags(healableTags))
                continue;

            ally.Heal(healingAmount, ViewID);
            Send(RpcTarget.All, RPC_SpawnDamagableHealingFX, ally.ViewID);
            hasHealed = true;
        }

        // One burst for the round, however many were healed.
        if (hasHealed)
            Send(RpcTarget.All, RPC_SpawnEmitHealingFX);
    }

    private void TintShield(NetDamagable changed, float healthFactor)
    {
        if (changed != this || shield?.Get<Renderer>()?.OwnMaterial is not { } material)
            return;

        float whole = Mix.Clamp01(healthFactor);
        // Red grows as health falls: a factor of 0.25 gives red 0.225 and green 0.075, while the
        // alpha stays at 0.3.
        if (material.Has(Material.TintColorA))
            material.SetColor(
                Material.TintColorA,
                new Color((1 - whole) * TintStrength, whole * TintStrength, 0, TintStrength)
            );
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnDamagableHealingFX(int targetViewID)
    {
        // The target may have died or vanished before the call arrives.
        if (
            actorHealingFX is not null
            && FindByViewID<NetDamagable>(targetViewID) is { IsDead: false, Transform: var target }
        )
            Pool.Spawn(actorHealingFX, target.Position + Vector3.Up * HealingFXHeight, Quaternion.Identity, target);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnEmitHealingFX()
    {
        if (emitHealingFX is not null)
            Pool.Spawn(emitHealingFX, emitHealingPosition.Position, Quaternion.Identity, Transform);
    }
}
