namespace Quillmarch.Game.Modes;

/// <summary>Throws the characters that step on it. Each client throws those that it moves.</summary>
public sealed class NetJumpPad : NetDamagable
{
    /// <summary>Characters are thrown along its forward axis, about a tenth of the force far.</summary>
    public Transform? pushDirection;
    public float pushForce = 150;

    /// <summary>An EMP opens such a pad to everybody, and closes any other pad.</summary>
    public bool onlyAllyCanJump;
    public Template? JumpFX;
    public Animator? animator;
    public List<ScriptableTag> ObjectsWithTheeseTagsDontJump = [];

    private NetDraggable? netDraggable;
    private NetEMPTarget? netEmpTarget;

    public void OnJumpTriggerEnter(Collider coll)
    {
        if (pushDirection is null || pushForce == 0 || coll.Get<NetJumpPad>() is not null)
            return;
        if (coll.Get<NetMovable>() is not { IsMine: true } movable || coll.Get<NetDamagable>() is not { } damagable)
            return;

        bool isUnderEMP = netEmpTarget is { IsAffectedByEMP: true };
        bool isWelcome = onlyAllyCanJump ? isUnderEMP || IsFriend(damagable) : !isUnderEMP;
        if (
            !isWelcome
            || movable.IsMyComponent(netDraggable?.Carrier)
            || movable.HasOneOfTags(ObjectsWithTheeseTagsDontJump)
        )
            return;

        movable.Launch(pushDirection.Forward * pushForce);
        Send(RpcTarget.All, RPC_OnPlayerJumped);
    }

    protected override void OnWake()
    {
        base.OnWake();
        netDraggable = Get<NetDraggable>();
        netEmpTarget = Get<NetEMPTarget>();
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_OnPlayerJumped()
    {
        if (JumpFX is not null)
            Pool.Spawn(JumpFX, Transform.Position);
        animator?.SetTrigger(AnimatorHash.jump);
        if (IsMine)
            netDraggable?.TimeSinceLastPickup = 0;
    }
}
