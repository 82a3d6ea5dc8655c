namespace Quillmarch.Game.Abilities;

/// <summary>A hook that bites into the scenery and pulls its owner there, with a hop at the end to clear a ledge.</summary>
public sealed class NetGrapplingHookAbility : NetHookAbility
{
    /// <summary>The owner has passed the hook once it lies this many degrees off the line of the shot.</summary>
    private const float PassedAngle = 45;

    public LayerMask obstacles = LayerMask.Of(Layers.obstacles);

    /// <summary>An integer of the character's animator that is given the state.</summary>
    public string animatorParameterName = "";

    /// <summary>The upward push on letting go.</summary>
    public float jumpSpeed = 500;

    private Vector3? hookHitPosition;

    protected override void OnStateChanged()
    {
        base.OnStateChanged();
        if (state == State.isGrabbing)
            Grab();
        else
            hookHitPosition = null;

        if (animatorParameterName != "")
            Owner!.Animator?.SetInteger(animatorParameterName, (int)state);
    }

    protected override void OnHookMoved(Vector3 lastHookPosition, Vector3 hookPosition)
    {
        if (Bite(lastHookPosition, hookPosition))
            state = State.isGrabbing;
    }

    protected override void UpdateGrabbing()
    {
        if (IsMine && timeSinceGrabbingStarted > maxGrabbingTime)
            state = State.idle;
        else if (IsMine)
            Pull(Owner!.Movable);

        NetCarriedObjective.TakeFrom(Owner!.NetPlayer);
    }

    protected override void UpdateBotLogic() => UseByChance(botUseProbability);

    private bool Bite(Vector3 from, Vector3 to)
    {
        if (!Physics.Linecast(from, to, obstacles, out var hit, triggers: false))
            return false;

        hookHitPosition = hit.Point + hit.Normal;
        SpawnEffect(hitFX, hookHitPosition.Value, hook.Rotation);
        return true;
    }

    private void Grab()
    {
        // After a short shot, word of the catch comes with the shot itself, before the hook has flown here.
        if (hookHitPosition is null)
            Bite(shotPosition, shotPosition + shotDirection * (hookSpeed * maxShootingTime));

        hook.Position = hookHitPosition ?? hook.Position;
        if (IsMine)
            Owner!.Dismount();
    }

    private void Pull(NetMovable movable)
    {
        var toHook = hook.Position - hookSlot.Position;
        movable.Push(toHook.Normalized * (pullForcePerTime.Evaluate(timeSinceGrabbingStarted) * Time.Delta), NoView);
        timeSinceGrabbingStarted += Time.Delta;
        if (toHook.Length() < distanceToUnhook || Vector3.Angle(toHook, shotDirection) > PassedAngle)
        {
            movable.Push(Vector3.Up * jumpSpeed, NoView);
            state = State.idle;
        }

        movable.velocity.Y = 0;
    }
}
