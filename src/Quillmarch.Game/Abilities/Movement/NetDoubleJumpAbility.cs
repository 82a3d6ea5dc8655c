namespace Quillmarch.Game.Abilities;

/// <summary>A jump that can be made again in the air.</summary>
public sealed class NetDoubleJumpAbility : NetJumpAbility
{
    /// <summary>The jumps allowed from one jump off the ground to the next, that one included.</summary>
    public int maxJumpsCount = 1;

    private int _jumpsSinceLandingCount = 1;

    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck() || Owner.Exists() && _jumpsSinceLandingCount < maxJumpsCount;

    protected override void Jump(NetItemBehaviourLoader character)
    {
        _jumpsSinceLandingCount = character.Movable.IsGrounded ? 1 : _jumpsSinceLandingCount + 1;
        base.Jump(character);
    }
}
