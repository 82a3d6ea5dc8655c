/*
 * Runs a repeating area attack for as long as the ability is in use. OnUsingStarted switches the
 * saw on for every client and starts the Saw coroutine, which searches a sphere at each beat and
 * passes enemies to Strike for the cone check, damage, buffs, push and healing. OnUsingEnded
 * switches the saw off, and the coroutine ends when it next sees that IsUsing is false. Besides
 * the inherited ways to start, a held trigger (autoAttack) or the bot logic can begin and
 * interrupt the use.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A saw that, while it runs, strikes every enemy in a cone before the character at a steady rhythm.</summary>
public sealed class NetScorpionSawAttackAbility : NetPlayerAbility
{
    /// <summary>Less push or healing than this counts as none.</summary>
    private const float Negligible = 0.01f;

    /// <summary>A bot keeps sawing until the squared distance has grown by this factor.</summary>
    private const float BotPersistence = 1.5f;

    /// <summary>The saw runs exactly while the character's trigger is held.</summary>
    public bool autoAttack;
    public string attackParameterName = "sawEnabled";
    public bool setStrafing = true;
    public float attackRadius = 5;

    /// <summary>Degrees to either side of the character's forward.</summary>
    public float maxTargetAngle = 30;
    public float delayBetweenHitsTime = 0.5f;
    public float damageToApply = 70;
    public List<BuffSeconds> buffToAdd = [];
    public float pushForce;

    /// <summary>A target is struck once for each of its colliders on these layers.</summary>
    public LayerMask targetsMask;
    public Template? hitFXPrefab;

    /// <summary>Shown while the saw runs, and kept in the character's pose.</summary>
    public SceneObject? visualFXObject;

    /// <summary>What the character regains by biting a target with <see cref="targetThatHealsTag"/>.</summary>
    public float healingPerAttackAmount;
    public ScriptableTag? targetThatHealsTag;
    public float minTimeBetweenHealings = 0.5f;
    public Template? healingFXPrefab;
    public Vector3 healingFXOffset = Vector3.Up;

    public ScriptableTag? _buildingTag;
    public float buildingsDamageMultiplier = 1;
    public NetBuff? burnBuff;
    public float burningDamageMultiplier = 1;
    public NetBuff? freezeBuff;
    public float freezingDamageMultiplier = 1;

    public float botDistanceToTargetToUseSqr = 50;
    public float botUseProbability = 0.3f;

    private readonly List<Collider> inReach = [];
    /// <summary>
    /// Gathered once in OnStart. It stays empty without an owner, and autoAttack then does nothing.
    /// </summary>
    private List<IShootInput> _shootInputs = [];
    private SoundSource? _audioSource;
    private Routine? attackCoroutine;
    private float _lastHealingTime;

    protected override void OnUsingStarted()
    {
        Send(RpcTarget.All, RPC_EnableSaw, true);
        // A coroutine from the last use may still be waiting out its delay. Left alone, it would
        // see IsUsing true again and strike alongside the new one.
        RestartRoutine(ref attackCoroutine, Saw());
    }

    protected override void OnUsingEnded()
    {
        Send(RpcTarget.All, RPC_EnableSaw, false);
        // OnLateUpdate only ever sets this flag, so it has to be cleared here or the character
        // would go on strafing.
        if (setStrafing)
            Owner.OrNull()?.Movable.isStrafing = false;
    }

    /// <summary>
    /// Called directly rather than sent, so it switches the saw off on this client only.
    /// </summary>
    protected override void OnRemoved() => RPC_EnableSaw(false);

    protected override void UpdateBotLogic()
    {
        if (OwnersTarget is not { } target)
            return;

        if (!IsUsing && IsTargetWithin(botDistanceToTargetToUseSqr))
            UseByChance(botUseProbability);
        else if (IsUsing && (target.IsDead || !IsTargetWithin(botDistanceToTargetToUseSqr * BotPersistence)))
            Interrupt(recalculateChargingFactor: true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _audioSource = Get<SoundSource>();
        if (Owner.Exists())
            _shootInputs = [.. Owner.GetAll<IShootInput>()];
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsMine && autoAttack && _shootInputs.Count > 0)
            FollowTheTrigger();
    }

    protected override void OnLateUpdate()
    {
        FollowOwner();
        if (IsUsing && setStrafing)
            Owner.OrNull()?.Movable.isStrafing = true;
    }

    private void FollowTheTrigger()
    {
        // One enabled input that demands a shot is enough. As the trigger is polled, holding it
        // starts the saw again as soon as the ability is ready.
        bool isShotDemanded = _shootInputs.Exists(static input => input is { IsEnabled: true, IsShotDemanded: true });
        if (IsUsing && !isShotDemanded)
            Interrupt(recalculateChargingFactor: false);
        else if (IsReady && isShotDemanded)
            Use();
    }

    private IEnumerator<Wait> Saw()
    {
        // Checked again after each wait, so the first strike comes at once and none follows the
        // owner's death or the end of use.
        while (IsUsing && Owner.Exists() && !Owner.IsDead)
        {
            Physics.OverlapSphere(Owner.Transform.Position, attackRadius, targetsMask, inReach);
            foreach (var collider in inReach)
            {
                // Duplicates are kept, unlike in FindDamagables: a target with two colliders in
                // reach takes 2 × 70 = 140 at the default damage in one pass.
                if (collider.GetInParent<NetDamagable>() is { IsDead: false } target && Owner.Damagable.IsEnemy(target))
                    Strike(Owner.Damagable, target);
            }

            yield return Wait.Seconds(delayBetweenHitsTime);
        }
    }

    private void Strike(NetDamagable attacker, NetDamagable target)
    {
        var toTarget = target.Transform.Position - attacker.Transform.Position;
        // Measured from the forward direction to one side, so the default of 30 gives a cone 60
        // degrees wide.
        if (Vector3.Angle(attacker.Transform.Forward, toTarget) > maxTargetAngle)
            return;

        var buffable = target.Get<NetBuffable>();
        // The multipliers stack: 70 against a target that carries both buffs, with factors of 2
        // and 1.5, gives 210. Buffs are read before this strike adds its own, so those count only
        // from the next strike.
        float damage =
            damageToApply
            * (target.HasTag(_buildingTag) ? buildingsDamageMultiplier : 1)
            * (buffable?.Carries(burnBuff) == true ? burningDamageMultiplier : 1)
            * (buffable?.Carries(freezeBuff) == true ? freezingDamageMultiplier : 1);
        target.TakeDamage(damage, attacker);
        buffable?.AddBuffs(buffToAdd, attacker.ViewID);
        if (pushForce > Negligible)
            target.GetInParent<IPushable>()?.Push(toTarget.Normalized * pushForce, attacker.ViewID);
        Send(RpcTarget.All, RPC_SpawnSawAttackHitFX, target.Transform.Position);

        bool feeds = healingPerAttackAmount >= Negligible && target.HasTag(targetThatHealsTag);
        // The timer is shared by all targets and moves only when healing happens. Several tagged
        // targets struck in the same pass therefore heal the character once, as long as
        // minTimeBetweenHealings is above zero.
        if (!feeds || Time.Now - _lastHealingTime < minTimeBetweenHealings)
            return;

        _lastHealingTime = Time.Now;
        attacker.Heal(healingPerAttackAmount, NoView);
        Send(RpcTarget.All, RPC_SpawnBiteHealingFX);
    }

    /// <summary>The ability's own sound is that of the blade winding down.</summary>
    [RemoteCall(From = Sender.Authority)]
    private void RPC_EnableSaw(bool isEnabled)
    {
        visualFXObject.OrNull()?.SetActive(isEnabled);
        // Cuts off the winding-down sound of the previous use if it is still playing.
        if (isEnabled)
            _audioSource?.Stop();
        else if (_audioSource is { IsActiveAndEnabled: true })
            _audioSource.Play();
        Owner.OrNull()?.Animator?.SetBool(attackParameterName, isEnabled);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnSawAttackHitFX(Vector3 position) => SpawnEffect(hitFXPrefab, position);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnBiteHealingFX() =>
        SpawnEffect(healingFXPrefab, Owner.OrNull()?.Transform)?.Transform.LocalPosition = healingFXOffset;
}
