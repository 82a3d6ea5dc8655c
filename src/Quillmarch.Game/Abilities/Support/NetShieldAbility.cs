namespace Quillmarch.Game.Abilities;

/// <summary>Raises a shield that stops shots. A long press shoves enemies ahead, and shakes ailments off allies.</summary>
public sealed class NetShieldAbility : NetPlayerAbility
{
    private const float PushLift = 0.1f;
    private const float CleansedSeconds = 5;
    private const float BotLowerProbability = 0.2f;

    public bool disableShooting = true;
    public bool setShieldAnimatorBool;
    public string shieldBoolName = "isHoldingShield";
    public float pushRadius = 10;

    /// <summary>Half the angle of the cone that is pushed.</summary>
    public float maxPushAngle = 45;

    public float pushAmount = 30;
    public float altUseDelayInSeconds = 0.5f;
    public Template? alternativeUseVisualFXPrefab;
    public LayerMask affectedActors;
    public string alternativeUseAnimatorTrigger = "";
    public float botDistanceToTargetToUseSqr = 50;
    public float botUseProbability = 0.3f;
    public float botAltUseProbability = 0.3f;

    [Authored]
    private Template _shieldObjectPrefab = null!;

    [Authored]
    private Transform _shieldObjectSlot = null!;

    [Authored]
    private FloatReference _moveSpeedMultiplier = new(1);

    private readonly ModificableFloatModifier _moveSpeedModifier = new(1);
    private SceneObject _shieldObject = null!;
    private int alternativeUseAnimatorTriggerHash = NoTrigger;

    private bool IsHoldingShield => IsUsing && !IsOnAlternativeActionMode;

    /// <summary>Where the camera looks for the local player, and where anyone else aims.</summary>
    private Vector3 Facing =>
        OwnersCamera is { } camera
            ? camera.AimVector.Flat.Normalized
            : (Owner!.Aimer.AimPoint - Owner.Transform.Position).Flat.Normalized;

    protected override void OnWake()
    {
        base.OnWake();
        _shieldObject = Engine.Instantiate(_shieldObjectPrefab, _shieldObjectSlot);
        _shieldObject.SetActive(false);
        alternativeUseAnimatorTriggerHash = TriggerHash(alternativeUseAnimatorTrigger);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!Owner.Exists())
            return;

        _shieldObject.Get<EnergyShieldFX>()?.SetDamagable(Owner.Damagable);
        _shieldObject.GetInChildren<NetProjectileHitbox>(includeInactive: true)?.Bearer = Owner.Damagable;
    }

    protected override void OnLateUpdate()
    {
        FollowOwner();
        if (IsUsing)
            Owner!.Movable.isStrafing = true;
    }

    protected override void OnUsingStarted()
    {
        _moveSpeedModifier.Value = _moveSpeedMultiplier;
        WhileUsing.Multiply(Owner!.Movable.maxMoveSpeed, _moveSpeedModifier);
        if (disableShooting)
            WhileUsing.HoldFire(Owner);
        if (IsOnAlternativeActionMode)
            Send(RpcTarget.All, RPC_PerformPush);
        else
            Send(RpcTarget.All, RPC_ChangeVisualFXState, true);
    }

    protected override void OnUsingEnded()
    {
        Owner.OrNull()?.Movable.isStrafing = false;
        Send(RpcTarget.All, RPC_ChangeVisualFXState, false);
    }

    protected override void OnRemoved() => PoseOwner(false);

    protected override void UpdateBotLogic()
    {
        if (OwnersTarget is null)
            return;

        if (!IsReady)
        {
            if (IsHoldingShield && usingTime > 1 && Random.Value < BotLowerProbability)
                Interrupt(recalculateChargingFactor: true);
        }
        else if (Random.Value < botAltUseProbability && IsTargetWithin(botDistanceToTargetToUseSqr))
        {
            Use(setAlternativeActionMode: true);
        }
        else if (WasOwnerJustHurt)
        {
            UseByChance(botUseProbability);
        }
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        Publish(RPC_ChangeVisualFXState, IsHoldingShield, player);
    }

    /// <summary>The owner counts as one of them.</summary>
    private static void RemoveBuffsFromAllies(NetBuffable buffable) =>
        buffable.RemoveBuffsBySign(NetBuff.Sign.Negative, CleansedSeconds, NoView);

    private void PoseOwner(bool isHolding)
    {
        if (setShieldAnimatorBool && shieldBoolName != "")
            Owner.OrNull()?.Animator?.SetBool(shieldBoolName, isHolding);
    }

    private void FinishPush()
    {
        if (!Owner.Exists())
            return;

        var direction = OwnersTarget is { } target
            ? (target.Transform.Position - Owner.Transform.Position).Flat.Normalized
            : Facing;
        if (IsMine)
            Push(Owner, direction);
        SpawnEffect(alternativeUseVisualFXPrefab, Owner.Transform.Position, Quaternion.LookRotation(direction));
    }

    private void Push(NetItemBehaviourLoader owner, Vector3 direction)
    {
        var force = (direction + Vector3.Up * PushLift) * pushAmount;
        owner.Get<NetMountable>()?.CurrentMountedHorseman?.Get<NetMovable>()?.Push(force, NoView);
        foreach (var damagable in FindDamagables(pushRadius, affectedActors))
        {
            var offset = damagable.Transform.Position - owner.Transform.Position;
            bool isInCone = damagable == owner.Damagable || Vector3.Angle(direction, offset) < maxPushAngle;
            if (!isInCone || damagable.Get<IPushable>() is not { } pushable)
                continue;

            if (damagable.IsFriend(owner.Damagable) && damagable.Get<NetBuffable>() is { } buffable)
                RemoveBuffsFromAllies(buffable);
            else
                pushable.Push(force, owner.ViewID);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ChangeVisualFXState(bool newState)
    {
        _shieldObject.SetActive(newState);
        PoseOwner(newState);
    }

    /// <summary>The time that the call took comes off the wind-up, so that the push shows at once everywhere.</summary>
    [RemoteCall(From = Sender.Authority)]
    private void RPC_PerformPush()
    {
        Animate(alternativeUseAnimatorTriggerHash);
        float underWay = IsMine ? 0 : (float)(Network.NetworkTime - CurrentCall.SentTime);
        After(Math.Clamp(altUseDelayInSeconds - underWay, 0, altUseDelayInSeconds), FinishPush);
    }
}
