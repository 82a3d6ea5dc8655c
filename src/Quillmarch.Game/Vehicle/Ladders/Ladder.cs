namespace Quillmarch.Game.Vehicle;

/// <summary>
/// A trigger volume that characters climb. Its up axis is the way up, and its forward axis points to the side on which
/// the climber hangs, whose feet stay close to the plane of its origin.
/// </summary>
public sealed class Ladder : Component
{
    [Authored]
    private bool _allowHorizontalMovement = true;

    public bool AllowHorizontalMovement => _allowHorizontalMovement;

    public Bounds GetBounds() => Require<Collider>().Bounds;

    protected override void OnTriggerStay(Collider other)
    {
        // Somebody jumping past is caught only on the way down.
        if (other.Get<LadderMover>() is { Movable.velocity.Y: < 0 } climber)
            climber.SetCurrentLadder(this);
    }

    protected override void OnTriggerExit(Collider other) => other.Get<LadderMover>()?.SetCurrentLadder(null);
}
