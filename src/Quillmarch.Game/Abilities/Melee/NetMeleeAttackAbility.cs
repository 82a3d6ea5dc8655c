namespace Quillmarch.Game.Abilities;

/// <summary>
/// Swings a weapon at everything in a cone before the character, and throws it on a long press. The owner decides the
/// hits; the others only show them.
/// </summary>
public class NetMeleeAttackAbility : NetDeployingAbility
{
    /// <summary>A push or a status effect of this much or less counts as none.</summary>
    private const float Negligible = 0.01f;

    /// <summary>On the owner, after each backstab.</summary>
    public static readonly Signal<NetMeleeAttackAbility> OnBackstabAction = new();

    public string triggerName = "meleeAttack1";
    public float attackRadius = 5;

    /// <summary>Degrees to either side of the character's forward.</summary>
    public float maxTargetAngle = 30;

    /// <summary>Seconds from the start of the swing to its hit.</summary>
    public float hitDelay = 0.5f;
    public float damageToApply = 500;
    public float pushForce;

    /// <summary>Added only where there is a <see cref="pushForce"/>.</summary>
    public float additionalVerticalPush = 10;

    /// <summary>Turns the character to where it looks, if it is of a kind that can strafe.</summary>
    public bool setStrafing;
    public float strafingTime = 1;
    public bool hitAllies;
    public bool forbidToShoot;
    public bool canMeleeAttackWithDraggable;
    public LayerMask targetsMask;
    public Template? hitFXPrefab;
    public float minTimeBetweenHitFX = 0.5f;
    public List<BuffSeconds> buffsToAdd = [];

    public List<ScriptableTag> backstabableTags = [];
    public bool allowBackstab;

    /// <summary>A player swings unbidden at an enemy in reach who faces the same way.</summary>
    public bool autoBackstab;
    public float _autoBackstabUpdateInterval = 1;
    public float maxBackstabAngle = 70;

    /// <summary>Replaces <see cref="damageToApply"/>.</summary>
    public float backstabDamage = 1000;
    public Template? backstabFX;

    /// <summary>The node of the character whose first child is thrown.</summary>
    public string weaponSlotName = "";

    /// <summary>Without one there is no throw.</summary>
    public string alternativeTriggerName = "";

    /// <summary>A template with a <see cref="NetThrowableWeaponProjectile"/>.</summary>
    public Template? throwableWeaponProjectilePrefab;
    public float throwDelay = 0.3f;
    public Vector3 weaponStartRotationOffset;
    public float altUseDamageMultiplier = 3;
    public float throwableWeaponScale = 3;

    public float botDistanceToTargetToUseSqr = 49;

    private int triggerNameHash;
    private int alternativeTriggerHash = NoTrigger;
    private float lastHitFXOnHitEnemyTime;
    private Routine? attackCoroutine;
    private Routine? strafingCoroutine;
    private Transform? weaponSlot;
    private SceneObject? throwableWeaponMeshReference;

    protected virtual void DoPrimaryAttack()
    {
        RestartRoutine(ref attackCoroutine, Swing());
        SetOwnerAnimatorTrigger(triggerNameHash);
    }

    protected virtual void DoAlternativeAttack()
    {
        if (OwnersCamera is { } camera && weaponSlot.Exists())
            Send(RpcTarget.All, RPC_ThrowWeapon, weaponSlot.Position, camera.AimPoint - weaponSlot.Position);
    }

    /// <summary>On the owner, once for each thing that a swing reaches.</summary>
    protected virtual void OnHitDamagable(NetDamagable damagable, IPushable? pushable, Vector3 vectorToTarget)
    {
        var attacker = Owner!.Damagable;
        var center = damagable.Center;
        bool isBackstab = allowBackstab && ExposesBack(damagable, vectorToTarget);

        damagable.TakeDamage(isBackstab ? backstabDamage : damageToApply, attacker);
        if (pushForce > Negligible)
            pushable?.Push(
                vectorToTarget.Normalized * pushForce + Vector3.Up * additionalVerticalPush,
                attacker.ViewID
            );
        foreach (var entry in buffsToAdd)
        {
            if (entry.seconds > Negligible)
                damagable.Get<NetBuffable>()?.AddBuff(entry.buff, entry.seconds, attacker.ViewID);
        }

        if (IsEffectDue(ref lastHitFXOnHitEnemyTime))
            Send<Vector3>(
                RpcTarget.All,
                isBackstab ? RPC_MeleeAttackAbilityBackstabFX : RPC_MeleeAttackAbilityHitFX,
                center
            );
        if (isBackstab)
            OnBackstabAction.Raise(this);
    }

    /// <summary>Spaces effects out, so that a swing through a crowd shows one. Notes the time when it says yes.</summary>
    protected bool IsEffectDue(ref float lastTime)
    {
        if (Time.Now - lastTime <= minTimeBetweenHitFX)
            return false;

        lastTime = Time.Now;
        return true;
    }

    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck() && (canMeleeAttackWithDraggable || Owner!.NetDraggableCarrier?.Draggable is null);

    protected override void OnUsingStarted()
    {
        attackCoroutine?.Stop();
        if (forbidToShoot)
            WhileUsing.HoldFire(Owner!);
        if (IsOnAlternativeActionMode)
            DoAlternativeAttack();
        else
            DoPrimaryAttack();

        if (setStrafing)
            RestartRoutine(ref strafingCoroutine, Strafe(Owner!.Movable));
    }

    protected override void UpdateBotLogic()
    {
        if (IsReady && IsTargetWithin(botDistanceToTargetToUseSqr) && Owner!.Damagable.IsEnemy(OwnersTarget))
            Use();
    }

    protected override void OnStart()
    {
        base.OnStart();
        triggerNameHash = TriggerHash(triggerName);
        alternativeTriggerHash = TriggerHash(alternativeTriggerName);
        After(0, CopyWeapon);
        if (IsMine && !IsControlledByBot)
            StartRoutine(WatchForBacks());
    }

    private bool ExposesBack(NetDamagable target, Vector3 direction) =>
        target.HasOneOfTags(backstabableTags) && Vector3.Angle(direction, target.Transform.Forward) < maxBackstabAngle;

    /// <summary>Done early, while no cloak has touched the weapon's material.</summary>
    private void CopyWeapon()
    {
        weaponSlot = weaponSlotName == "" ? null : Owner.OrNull()?.Transform.FindDeep(weaponSlotName);
        if (weaponSlot?.Children is [var weapon, ..])
            throwableWeaponMeshReference = Engine.Instantiate(weapon.Object, Transform, copy => copy.SetActive(false));
    }

    private IEnumerator<Wait> Swing()
    {
        yield return Wait.Seconds(hitDelay);
        foreach (var target in FindDamagables(attackRadius, targetsMask))
        {
            var toTarget = target.Transform.Position - Owner!.Transform.Position;
            bool isInCone = Vector3.Angle(Owner.Transform.Forward, toTarget) < maxTargetAngle;
            if (isInCone && (hitAllies || Owner.Damagable.IsEnemy(target)))
                OnHitDamagable(target, target.GetInParent<IPushable>(), toTarget);
        }
    }

    private IEnumerator<Wait> Strafe(NetMovable movable)
    {
        for (float elapsed = 0; elapsed < strafingTime; elapsed += Time.Delta)
        {
            movable.isStrafing = true;
            yield return Wait.EndOfFrame;
        }

        movable.isStrafing = false;
    }

    private IEnumerator<Wait> WatchForBacks()
    {
        while (true)
        {
            while (!IsReady)
                yield return Wait.Seconds(0);
            if (autoBackstab && allowBackstab && IsAnyBackInReach())
                Use();
            yield return Wait.Seconds(_autoBackstabUpdateInterval);
        }
    }

    private bool IsAnyBackInReach()
    {
        foreach (var target in FindDamagables(attackRadius, targetsMask))
        {
            if (
                Owner!.Damagable.IsEnemy(target)
                && ExposesBack(target, Owner.Transform.Forward)
                && target.Get<NetInvisibilityHandler>() is not { IsInvisible: true }
            )
                return true;
        }

        return false;
    }

    private IEnumerator<Wait> Throw(Template projectilePrefab, SceneObject weapon, ShotRecord shot)
    {
        Animate(alternativeTriggerHash);
        if (IsMine)
            yield return Wait.Seconds(throwDelay);

        // A copy that came late may already have hit something, and must not take the weapon into the pool.
        var projectile = NetProjectile.SpawnNewProjectile(projectilePrefab, shot);
        if (projectile is NetThrowableWeaponProjectile { Object.ActiveSelf: true } carrier)
        {
            var copy = Engine.Instantiate(weapon, carrier.weaponSlot);
            copy.Transform.SetPose(
                carrier.Transform.Position,
                shot.Rotation * Quaternion.Euler(weaponStartRotationOffset)
            );
            copy.SetActive(true);
            carrier.Transform.LocalScale = new Vector3(throwableWeaponScale);
            carrier.GetInChildren<Ribbon>()?.Emitting = true;
        }

        HideWhileBusy(weaponSlot);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ThrowWeapon(Vector3 spawnPosition, Vector3 throwDirection)
    {
        if (
            alternativeTriggerHash == NoTrigger
            || !throwableWeaponProjectilePrefab.Exists()
            || !throwableWeaponMeshReference.Exists()
        )
            return;

        var shot = new ShotRecord(spawnPosition, Quaternion.LookRotation(throwDirection), CurrentCall.SentTime, IsMine)
        {
            Damage = damageToApply * altUseDamageMultiplier,
            AffectedPlayers = WeaponPreset.AffectedPlayers.enemies,
        }.FiredBy(Owner.OrNull()?.Damagable);
        StartRoutine(Throw(throwableWeaponProjectilePrefab, throwableWeaponMeshReference, shot));
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_MeleeAttackAbilityHitFX(Vector3 position) => SpawnEffect(hitFXPrefab, position);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_MeleeAttackAbilityBackstabFX(Vector3 position) => SpawnEffect(backstabFX, position);
}
