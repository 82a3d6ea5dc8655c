namespace Quillmarch.Game.Abilities;

/// <summary>Lobs grenades or mines the way the character looks, with another force on a long press.</summary>
public sealed class NetHowitzerAbility : NetSalvoAbility
{
    public Template howitzerGrenadePrefab = null!;
    public ShotSlotType shotSlotType;

    /// <summary>Seconds from the animation to the first grenade.</summary>
    public float throwDelay = 0.1f;
    public string throwAnimationTriggerName = "";

    /// <summary>For one physics step: 50 gives a mass of 1 one unit a second.</summary>
    public float grenadeThrowForce = 100;
    public float altUseGrenadeThrowForce = 100;

    /// <summary>Added to the direction of the look.</summary>
    public Vector3 directionOffset = Vector3.Up;

    /// <summary>The start in the character's own space, for <see cref="ShotSlotType.useOffsetVector"/>.</summary>
    public Vector3 positionOffset;
    public float botDistanceToTargetToUseSqr = 25;

    private int throwAnimationTriggerHash = NoTrigger;

    public enum ShotSlotType
    {
        /// <summary>The node called <see cref="NetSalvoAbility.shotSlotName"/>.</summary>
        searchOwnerTransform,

        /// <summary>The gun's muzzle.</summary>
        useShotSlot,
        useOffsetVector,
    }

    protected override void OnWake()
    {
        base.OnWake();
        throwAnimationTriggerHash = TriggerHash(throwAnimationTriggerName);
    }

    protected override bool PreUseConditionCheck() => CanOwnerShoot;

    protected override void OnUsingStarted()
    {
        Send(RpcTarget.All, RPC_PlayThrowingAnimation);
        StartRoutine(Salvo(throwDelay));
    }

    protected override Transform? FindShotSlot(NetItemBehaviourLoader character) =>
        shotSlotType switch
        {
            ShotSlotType.useShotSlot => character.GunSelector.shotSlot.OrNull(),
            ShotSlotType.useOffsetVector => character.Transform,
            _ => base.FindShotSlot(character),
        };

    protected override void Shoot(NetItemBehaviourLoader character, Transform slot)
    {
        var start = shotSlotType == ShotSlotType.useOffsetVector ? slot.TransformPoint(positionOffset) : slot.Position;
        float force = IsOnAlternativeActionMode ? altUseGrenadeThrowForce : grenadeThrowForce;
        var direction = Scatter(LookDirection + directionOffset);
        NetGrenade.Throw(howitzerGrenadePrefab, start, Quaternion.Identity, character.Damagable, direction * force);
        SpawnEffect(shotFXPrefab, start, slot.Rotation);
    }

    protected override void UpdateBotLogic()
    {
        if (IsReady && IsTargetWithin(botDistanceToTargetToUseSqr))
            Use();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_PlayThrowingAnimation() => Animate(throwAnimationTriggerHash);
}
