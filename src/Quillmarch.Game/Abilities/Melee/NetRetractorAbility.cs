namespace Quillmarch.Game.Abilities;

/// <summary>
/// A hook that reels in the enemy it catches. The owner decides the catch; the pull is applied by the victim's own
/// authority.
/// </summary>
public sealed class NetRetractorAbility : NetHookAbility
{
    private const float CatchRadius = 2;

    /// <summary>How near the victim's body has to come to the owner's to count as pulled all the way in.</summary>
    private const float ContactMargin = 0.25f;

    public LayerMask targetsLayerMask = LayerMask.Of(Layers.npc, Layers.damagableObjects, Layers.player);
    public LayerMask obstaclesLayerMask = LayerMask.Of(Layers.obstacles);

    /// <summary>Roots the character while it holds a catch.</summary>
    public bool forbidOwnerToMove;

    /// <summary>Joins the slot and the hook during a catch.</summary>
    public Lighting? lighting;

    /// <summary>Given to the victim again and again.</summary>
    public NetBuff? buff;
    public float timeBetweenBuffs = 0.25f;
    public float buffSecondsToAdd = 0.1f;

    /// <summary>Where the hook sits, in the victim's space. Only the owner knows.</summary>
    private Vector3 hookOffset;
    private Routine? buffRoutine;

    public RetractorTarget? Target
    {
        get;
        private set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncCatchedTarget, value?.damagable.ViewID ?? NoView);
        }
    }

    protected override Vector3 BotShotDirection =>
        OwnersTarget is { } enemy
            ? (enemy.Transform.Position + Vector3.Up - hookSlot.Position).Normalized
            : base.BotShotDirection;

    protected override void OnMissed() => Use();

    protected override void UpdateBotLogic()
    {
        if (OwnersTarget.Exists())
            UseByChance(botUseProbability);
    }

    protected override void OnStateChanged()
    {
        base.OnStateChanged();
        bool isGrabbing = state == State.isGrabbing;
        lighting?.Object.SetActive(isGrabbing);
        if (IsMine && forbidOwnerToMove)
            Owner!.Movable.AllMovementDisabled = isGrabbing;
        if (state == State.idle)
            Target = null;
        if (!isGrabbing)
            return;

        if (lighting is not null)
            (lighting.startTransform, lighting.endTransform, lighting.timeSinceBirth) = (hookSlot, hook, 0);
        if (IsMine)
            RestartRoutine(ref buffRoutine, Afflict());
    }

    protected override void OnHookMoved(Vector3 lastHookPosition, Vector3 hookPosition)
    {
        if (!IsMine)
            return;

        var move = hookPosition - lastHookPosition;
        if (Physics.Linecast(lastHookPosition, hookPosition, obstaclesLayerMask, out var hit))
        {
            state = State.idle;
        }
        else if (
            Physics.SphereCast(lastHookPosition, CatchRadius, move.Normalized, move.Length(), targetsLayerMask, out hit)
            && hit.Collider.GetInParent<NetDamagable>() is { IsDead: false } struck
            && Owner!.Damagable.IsEnemy(struck)
            && RetractorTarget.Of(struck) is { } caught
        )
        {
            Target = caught;
            hookOffset = struck.Transform.InverseTransformPoint(hit.Point);
            SpawnEffect(hitFX, hit.Point);
            state = State.isGrabbing;
        }
    }

    protected override void UpdateGrabbing()
    {
        var caught = Target is { damagable: var held } && held.Exists() && !held.IsDead ? Target : null;
        if (IsMine && (caught is null || timeSinceGrabbingStarted > maxGrabbingTime))
        {
            state = State.idle;
            return;
        }

        timeSinceGrabbingStarted += Time.Delta;
        if (IsMine && forbidOwnerToMove)
            Owner!.Movable.AllMovementDisabled = true;
        if (caught is null)
            return;

        var victim = caught.damagable.Transform;
        hook.Position = victim.TransformPoint(hookOffset);
        // The hook sits on the victim's skin, and on most characters the two bodies meet before it reaches the slot.
        if (Vector3.Distance(hook.Position, hookSlot.Position) < distanceToUnhook || IsAgainstOwner(victim))
        {
            state = State.idle;
        }
        else if (caught.damagable.IsMine)
        {
            float force = pullForcePerTime.Evaluate(timeSinceGrabbingStarted) * Time.Delta;
            caught.pushable.Push((hookSlot.Position - victim.Position).Normalized * force, Owner!.ViewID);
        }
    }

    private bool IsAgainstOwner(Transform victim) =>
        Owner!.Get<CharacterController>() is { } own
        && victim.Get<CharacterController>() is { } held
        && Gap(own, held) <= ContactMargin;

    /// <summary>The distance between the surfaces of two upright capsules that stand on their positions.</summary>
    private static float Gap(CharacterController a, CharacterController b)
    {
        var (radiusA, radiusB) = (a.WorldRadius, b.WorldRadius);
        var (footA, footB) = (a.Transform.Position, b.Transform.Position);
        float heightA = Math.Max(a.Height * Math.Abs(a.Transform.Scale.Y), 2 * radiusA);
        float heightB = Math.Max(b.Height * Math.Abs(b.Transform.Scale.Y), 2 * radiusB);
        float rise = Math.Max(
            0,
            Math.Max(
                footA.Y + radiusA - (footB.Y + heightB - radiusB),
                footB.Y + radiusB - (footA.Y + heightA - radiusA)
            )
        );
        float across = (footA - footB).Flat.Length();
        return MathF.Sqrt(across * across + rise * rise) - radiusA - radiusB;
    }

    private IEnumerator<Wait> Afflict()
    {
        while (state == State.isGrabbing && Target?.buffable.OrNull() is { } victim && Owner.Exists())
        {
            victim.AddBuff(buff, buffSecondsToAdd, Owner.ViewID);
            yield return Wait.Seconds(timeBetweenBuffs);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncCatchedTarget(int targetViewID) =>
        Target = RetractorTarget.Of(FindByViewID<NetDamagable>(targetViewID));

    public sealed record RetractorTarget(NetDamagable damagable, IPushable pushable, NetBuffable? buffable)
    {
        /// <summary>Null for what cannot be pulled.</summary>
        public static RetractorTarget? Of(NetDamagable? damagable) =>
            damagable?.Get<IPushable>() is { } pushable ? new(damagable, pushable, damagable.Get<NetBuffable>()) : null;
    }
}
