namespace Quillmarch.Game.Vehicle;

/// <summary>Takes away some of the speed with which a character runs into things, so that it does not stick to them.</summary>
public sealed class NetMovableBouncer : NetBehaviour
{
    /// <summary>The share of the speed into a surface that each contact takes.</summary>
    public float bounceSpeedMultiplier = 0.6f;

    private NetMovable netMovable = null!;

    protected override void OnWake()
    {
        base.OnWake();
        netMovable = Require<NetMovable>();
    }

    protected override void OnControllerHit(in ControllerHit hit)
    {
        // On a ramp, the speed that presses the character down would be turned into a slide too fast to climb against.
        if (IsMine && Vector3.Angle(Vector3.Up, hit.Normal) > netMovable.maxSlopeAngle)
            netMovable.velocity -= netMovable.velocity.ProjectOn(hit.Normal) * bounceSpeedMultiplier;
    }
}
