using Jitter2.Dynamics.Constraints;

namespace Quillmarch.Engine.Physics;

/// <summary>A joint that turns about one axis: a flap, a hanging sign, a knee.</summary>
public sealed class HingeJoint : Joint
{
    /// <summary>In the object's own space.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>How far it turns each way, in degrees. The whole range leaves it free.</summary>
    public float MinAngle = -180;
    public float MaxAngle = 180;

    private protected override void LimitRotation(Quaternion restRotation) =>
        Create<HingeAngle>()
            .Initialize(Vector3.Transform(Axis.Normalized, restRotation), AngularLimit.FromDegree(MinAngle, MaxAngle));
}
