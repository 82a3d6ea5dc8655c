/*
 * Two repeating timers drive this, and both do nothing unless the object is owned here.
 * UpdateTarget searches for a target and drops a lost one; WatchTarget, the faster by default,
 * measures distance, attack range and sight to the current one. Damage can also set Target
 * directly, without the checks of a search. A change of sight is published to all clients, and its
 * handler stamps the time that IsLost later reads. Player control disables the component, and so
 * stops the timers.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Chooses, watches and drops the target of a bot or a sentry. Only changes of sight reach the other clients.</summary>
public sealed class NetNPCTargeting : NetTargeting, IOnSpawn, IPlayerControlListener
{
    /// <summary>Where it looks from, and which way is ahead. This object when not set.</summary>
    public Transform? raycastOrigin;
    public NetNPCTargetingParameters targetingParameters = new();
    public BoundCalls<bool> OnTargetVisibilityChanged = new();

    /// <summary>What blocks sight.</summary>
    public LayerMask obstaclesLayerMask = LayerMask.Of(Layers.obstacles, Layers.water);

    private readonly List<Collider> nearby = [];
    private Action<bool>? visibilityChanged;

    public int SpawnOrder => 0;
    public NetDamagable Damagable { get; private set; } = null!;
    public bool IsTargetInAttackRange { get; private set; }
    public float DistanceToTargetSqr { get; private set; } = float.MaxValue;
    /// <summary>
    /// Until the first change of sight this makes the time since then hugely negative, so IsLost
    /// cannot drop a cloaked target on that ground.
    /// </summary>
    public float LastVisibilityChangeTime { get; private set; } = float.MaxValue;
    public float TimeSinceLastVisibilityChange => Time.Now - LastVisibilityChangeTime;

    public bool IsTargetVisibleByRay
    {
        get;
        private set
        {
            // Publishes only when the value differs, so repeated checks with the same result send
            // nothing.
            if (Change(ref field, value))
                Publish(visibilityChanged ??= RPC_TargetVisibilityChanged, value, RpcTarget.All);
        }
    }

    private Transform Eye => raycastOrigin.OrNull() ?? Transform;

    public bool IsPointRaycastable(Vector3 targetPosition) =>
        !Physics.Linecast(targetPosition, Eye.Position, obstaclesLayerMask, out _);

    public void OnSpawn() => Target = null;

    public void OnControlStateChanged(bool hasPlayerControl)
    {
        Enabled = !hasPlayerControl;

        // The player's aim would stay locked on it.
        if (hasPlayerControl)
            Target = null;
    }

    protected override void OnWake()
    {
        base.OnWake();
        Damagable = Require<NetDamagable>();
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetDamagable.OnDamageRecievedEvent, OnDamageRecieved);
        Every(targetingParameters.updateTargetsInterval, UpdateTarget);
        Every(targetingParameters.raycastCurrentTargetInterval, WatchTarget);
    }

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>
    /// A new master starts without a target and chooses its own at the next update.
    /// </summary>
    protected override void OnMasterSwitched(NetworkPlayer master)
    {
        if (Network.IsMaster)
            Target = null;
    }

    private void UpdateTarget()
    {
        if (!IsMine)
            return;

        // An empty search keeps the current target. At the default chance of 0.3 every 0.3 s, a
        // held target is reconsidered about once a second.
        if (Target is null || Chance.IsProbabilitySucceeded(targetingParameters.changeTargetChance))
            Target = FindBestTarget() ?? Target;
        // Runs after the search, so a target picked by damage or a moment ago is tested too.
        if (Target is { } target && IsLost(target))
            Target = null;
    }

    /// <summary>
    /// Being cloaked is not enough: the last change of sight must also be older than the limit. The
    /// default losing distance of 40 is twice the choosing distance, which keeps a target near the
    /// edge from being dropped and chosen again in turn.
    /// </summary>
    private bool IsLost(NetDamagable target) =>
        target.IsDead
        || TimeSinceLastVisibilityChange > targetingParameters.looseInvisibleTargetTime && IsInvisible(target)
        || Vector3.Distance(target.Center, Transform.Position) > targetingParameters.loseTargetDistance;

    /// <summary>The highest priority, and of equals the nearest.</summary>
    private NetDamagable? FindBestTarget()
    {
        Physics.OverlapSphere(
            Transform.Position,
            targetingParameters.chooseTargetDistance,
            targetingParameters.targetsLayerMask,
            nearby
        );
        TargetParameters? best = null;
        foreach (var collider in nearby)
        {
            if (Assess(collider) is { } candidate && (best is not { } leader || candidate.Beats(leader)))
                best = candidate;
        }
        return best?.damagable;
    }

    /// <summary>
    /// Returns null for a rejected candidate. The ray and the filters come last, so they run only
    /// for candidates that passed the simpler tests.
    /// </summary>
    private TargetParameters? Assess(Collider collider)
    {
        var info = collider.Get<TargetInfo>();
        // Both patterns fail on null, so a collider without a TargetInfo passes and gets priority
        // 1 below.
        if (info is { ignoredByNPC: true } or { npcTargetPriority: <= 0 })
            return null;
        if (collider.Get<NetDamagable>() is not { } other || !MayTarget(other))
            return null;

        var offset = other.Center - Transform.Position;
        var candidate = new TargetParameters(
            other,
            info?.npcTargetPriority ?? 1,
            offset.LengthSquared(),
            Vector3.Angle(Eye.Forward, offset)
        );
        // The angle is at most 180, so the default limit rejects nobody.
        if (candidate.angleToTarget > targetingParameters.maxAngleToTarget)
            return null;
        if (targetingParameters.raycastTargetWhenChoosing && !IsPointRaycastable(other.Center))
            return null;

        foreach (var filter in targetingParameters.filters)
        {
            if (!filter.IsTargetApplicable(this, candidate))
                return null;
            // Filters add to the base priority: base 1, weight 2 and modifier 3 give 7. Each
            // filter receives the sum so far, so their order matters to one that reads it, and a
            // later filter can still reject the candidate.
            candidate.priorityForNPC += filter.weight * filter.GetTargetPriorityModifier(this, candidate);
        }
        return candidate;
    }

    private bool MayTarget(NetDamagable other) =>
        other != Damagable
        && !other.IsDead
        && other.BelongsToAffectedPlayers(targetingParameters.affectedPlayers, Damagable.AllyGroup)
        && !IsInvisible(other)
        && !other.HasOneOfTags(targetingParameters.targetTagsToIgnore);

    private void WatchTarget()
    {
        if (!IsMine)
            return;

        if (Target is not { } target)
        {
            IsTargetVisibleByRay = IsTargetInAttackRange = false;
            return;
        }

        // Squared distances are compared to spare a square root: a range of 10 is met up to 100.
        float range = targetingParameters.attackDistance;
        DistanceToTargetSqr = Vector3.DistanceSquared(Eye.Position, target.Center);
        IsTargetInAttackRange = DistanceToTargetSqr <= range * range;
        // Set last because the setter may publish, and by then the distance and range are up to
        // date.
        IsTargetVisibleByRay = IsPointRaycastable(target.Center);
    }

    private void OnDamageRecieved(NetDamagable victim, int senderViewID, float amount)
    {
        // The event also reports damage to others, so the victim is checked first.
        if (victim != Damagable || !IsMine)
            return;
        if (FindByViewID<NetDamagable>(senderViewID) is not { IsDead: false } attacker || attacker.IsFriend(Damagable))
            return;

        float chance = Target is null
            ? targetingParameters.changeToTargetThatAttacksMeChance
            : targetingParameters.chooseTargetThatAttacksMeChance;
        // The attacker skips the range, angle and filter tests of a search; only IsLost, at the
        // next update, can turn it away.
        if (Chance.IsProbabilitySucceeded(chance))
            Target = attacker;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_TargetVisibilityChanged(bool isVisible)
    {
        // Stamped with the receiving client's own clock, on loss of sight as well as on gaining
        // it.
        LastVisibilityChangeTime = Time.Now;
        OnTargetVisibilityChanged.Invoke(isVisible);
    }

    /// <summary>One candidate of a search.</summary>
    /// <param name="angleToTarget">Degrees off the forward direction.</param>
    public record struct TargetParameters(
        NetDamagable damagable,
        float priorityForNPC,
        float distanceSqr,
        float angleToTarget
    )
    {
        /// <summary>
        /// Priority 2 at distance 15 beats priority 1 at distance 5. On a full tie neither beats
        /// the other, so the one found first stays.
        /// </summary>
        public readonly bool Beats(TargetParameters other) =>
            priorityForNPC > other.priorityForNPC
            || priorityForNPC == other.priorityForNPC && distanceSqr < other.distanceSqr;
    }
}
