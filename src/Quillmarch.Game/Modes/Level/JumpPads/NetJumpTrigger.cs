namespace Quillmarch.Game.Modes;

/// <summary>A volume that pushes every character that enters it.</summary>
public sealed class NetJumpTrigger : Component
{
    public Transform? pushDirection;
    public float pushForce = 150;

    protected override void OnTriggerEnter(Collider other)
    {
        if (pushDirection is not null && pushForce != 0 && other.Get<NetMovable>() is { IsMine: true } movable)
            movable.Launch(pushDirection.Forward * pushForce);
    }
}
