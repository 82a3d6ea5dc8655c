/*
 * Gives its owner one push per use and adjusts how the character strafes, shoots and falls until
 * the use ends. OnUsingStarted picks the direction, pushes, and has the animation and the effect
 * shown on all copies by remote call. Face saves the strafing setting that it overrides, and
 * OnUsingEnded puts it back, so the two must stay paired.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A dash: one push in the direction in which its owner is steering.</summary>
public sealed class NetImpulseBoosterAbility : NetPlayerAbility
{
    private const float SmallestInputSqr = 0.01f;

    /// <summary>The strength of the push, which carries the owner about a tenth as far.</summary>
    public float boostSpeed = 10;

    public float inAirBoostSpeedMultiplier = 1;
    public bool canBeUsedInAir;
    public bool canBeUsedInWater;
    public bool ignoreFallDamage;

    /// <summary>Whether the push stays level, wherever the camera looks.</summary>
    public bool constrainToXZPlane;

    public Template? jumpFXPrefab;
    public string voicePhraseToSay = "";
    public string animatorTriggerName = "";
    public bool setStrafing = true;

    /// <summary>Whether a character that always strafes faces the dash instead.</summary>
    public bool disableAlwaysStrafing;

    public bool disableShooting;
    public bool shouldBeGroundedBeforeFirstUse;
    public float botUseProbability = 0.1f;

    private int animatorTriggerHash = NoTrigger;
    /// <summary>
    /// The setting to restore, or null while Face has not overridden it.
    /// </summary>
    private bool? alwaysStrafingOnStart;
    private bool wasGroundedAfterCreation;

    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck()
        && (canBeUsedInAir || Owner!.Movable.IsGrounded)
        && (canBeUsedInWater || !Owner!.Movable.IsInWater)
        && (!shouldBeGroundedBeforeFirstUse || wasGroundedAfterCreation)
        && !NetPilotEvacuationAbility.IsEvacuating(Owner!);

    protected override void OnUsingStarted()
    {
        var movable = Owner!.Movable;
        Owner.LetGo();
        // Flattened first and normalized after, so a camera that looks steeply down does not
        // weaken the dash: (0, -0.8, 0.6) becomes (0, 0, 0.6) and then (0, 0, 1).
        var direction = constrainToXZPlane ? SteeredDirection().Flat.Normalized : SteeredDirection();
        movable.Push(direction * (boostSpeed * (movable.IsGrounded ? 1 : inAirBoostSpeedMultiplier)), NoView);
        Send(RpcTarget.All, RPC_SetImpulseBoosterAnimatorTrigger);
        if (disableShooting)
            WhileUsing.HoldFire(Owner);
        // In water the strafing and the facing are left as they are.
        if (!movable.IsInWater)
            Face(movable, direction);
        if (ignoreFallDamage)
            WhileUsing.IgnoreFallDamage(Owner);
        Send(RpcTarget.All, RPC_SpawnImpulseBoosterAbilityEffect);
    }

    protected override void OnUsingEnded()
    {
        var movable = Owner!.Movable;
        // With nothing saved the setting is assigned to itself, which leaves it unchanged.
        movable.alwaysStrafing = alwaysStrafingOnStart ?? movable.alwaysStrafing;
        alwaysStrafingOnStart = null;
        if (setStrafing)
            movable.isStrafing = false;
    }

    protected override void UpdateBotLogic() => UseByChance(botUseProbability);

    protected override void OnStart()
    {
        base.OnStart();
        animatorTriggerHash = TriggerHash(animatorTriggerName);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Once true it stays true, so a character that starts in the air has to touch the ground
        // just once before shouldBeGroundedBeforeFirstUse lets it dash.
        wasGroundedAfterCreation |= Owner.OrNull() is { Movable.IsGrounded: true };
    }

    private Vector3 SteeredDirection()
    {
        // Without a camera the character's own wish to move decides, and its forward direction
        // when it hardly moves.
        if (OwnersCamera is not { } camera)
            return OrElse(Owner!.Movable.DesiredMoveDirection, Owner.Transform.Forward);

        // The stick is read in the camera's space. An input of 0.05 has a square of 0.0025, below
        // 0.01, and counts as none, so the dash goes straight ahead.
        var stick = new Vector3(Input.Axis("Horizontal"), 0, Input.Axis("Vertical"));
        return camera.Transform.TransformDirection(OrElse(stick, Vector3.Forward));

        static Vector3 OrElse(Vector3 input, Vector3 ahead) => input.LengthSquared() < SmallestInputSqr ? ahead : input;
    }

    private void Face(NetMovable movable, Vector3 direction)
    {
        // Strafing that is already on stays on when setStrafing is false.
        movable.isStrafing |= setStrafing;
        if (!disableAlwaysStrafing)
            return;

        // Must be read before the next line clears it, or there would be nothing to restore.
        alwaysStrafingOnStart = movable.alwaysStrafing;
        movable.isStrafing = movable.alwaysStrafing = false;
        movable.Transform.Rotation = Quaternion.LookRotation(direction);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SetImpulseBoosterAnimatorTrigger()
    {
        // No animation in water or in first person. A character without an FPVController passes
        // the test and is animated.
        if (
            Owner.OrNull() is { Movable.IsInWater: false } character
            && character.Get<FPVController>() is not { IsInFPVMode: true }
        )
            Animate(animatorTriggerHash);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnImpulseBoosterAbilityEffect()
    {
        if (!Owner.Exists())
            return;

        SpawnEffect(jumpFXPrefab, Owner.EnginesSlot);
        Owner.Voice?.Say(voicePhraseToSay, interruptAlreadyPlaying: false);
    }
}
