namespace Quillmarch.Game.UI;

/// <summary>Leans its object into the turns of the vehicle that it is part of.</summary>
public sealed class WheelMechTiltController : Component, IRenewable
{
    /// <summary>Degrees of lean per unit of the cross product of this frame's velocity and the last one's.</summary>
    public float tiltMultiplier = 1;

    public float maxTiltAngle = 30;

    /// <summary>How fast, per second, the lean is followed.</summary>
    public float blendSpeed = 1;

    private NetMovable? netMovable;
    private Vector3 lastFrameVelocity = Vector3.UnitZ;

    void IRenewable.Renew() => lastFrameVelocity = Vector3.UnitZ;

    protected override void OnStart() => netMovable = GetInParent<NetMovable>();

    protected override void OnLateUpdate()
    {
        if (!netMovable.Exists())
            return;

        var velocity = netMovable.velocity.Flat;
        float turn = velocity.Z * lastFrameVelocity.X - velocity.X * lastFrameVelocity.Z;
        float currentTilt = Math.Clamp(tiltMultiplier * turn, -maxTiltAngle, maxTiltAngle);
        lastFrameVelocity = velocity;

        Transform.LocalRotation = Quaternion.Lerp(
            Transform.LocalRotation,
            Quaternion.Euler(0, 0, currentTilt),
            Mix.Clamp01(Time.Delta * blendSpeed)
        );
    }
}
