/*
 * Sets its owner's vertical speed once per use, then has the sound and the effect played on all
 * copies by remote call. Jump is virtual, and NetDoubleJumpAbility counts its jumps there before
 * handing on to this one.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Throws the character upward, and higher on a long press.</summary>
public class NetJumpAbility : NetPlayerAbility
{
    public float jumpSpeed = 10;
    public float jumpSpeedMultiplierForAlternativeAction = 1.5f;
    public Template? jumpFXPrefab;
    public string voicePhraseOnJump = "Jump";

    /// <summary>The chance that a bot jumps for no reason, each time it thinks.</summary>
    public float useProbability = 0.1f;

    private bool IsMounted => Owner?.Get<NetHorseman>() is { IsMounted: true };
    private bool IsOnLadder => Owner is { IsOnLadder: true };
    private bool IsAtWaterEdge => Owner?.Movable is { IsTouchingWall: true, IsInWater: true };

    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck() && (Owner!.Movable.IsGrounded || IsAtWaterEdge || IsMounted || IsOnLadder);

    /// <summary>
    /// A long press must meet the conditions of a short one too, including those of a subclass that
    /// overrides them.
    /// </summary>
    protected override bool PreAltUseConditionCheck() => base.PreAltUseConditionCheck() && PreUseConditionCheck();

    protected override void OnUsingStarted() => Jump(Owner!);

    protected virtual void Jump(NetItemBehaviourLoader character)
    {
        character.LetGo();
        // Replaces the vertical speed instead of adding to it, so a fall does not weaken the jump.
        // The defaults give 10, or 15 on a long press.
        character.Movable.velocity.Y =
            jumpSpeed * (IsOnAlternativeActionMode ? jumpSpeedMultiplierForAlternativeAction : 1);
        Send(RpcTarget.All, RPC_SpawnJumpAbilityEffect);
    }

    protected override void UpdateBotLogic()
    {
        // Without a Submergable the comparison with null is false, and the bot does not try to
        // climb out.
        bool canClimbOut = !IsOnLadder && IsAtWaterEdge && Owner!.Submergable?.Submergence < 1;
        if (IsReady && (Random.Value < useProbability || canClimbOut))
            Use();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnJumpAbilityEffect()
    {
        if (!Owner.Exists())
            return;

        Owner.Voice?.Say(voicePhraseOnJump, interruptAlreadyPlaying: false);
        SpawnEffect(jumpFXPrefab, Owner.EnginesSlot);
    }
}
