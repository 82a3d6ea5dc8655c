using Jitter2.Dynamics.Constraints;

namespace Quillmarch.Engine.Physics;

/// <summary>A joint that swings within a cone and twists a little: a ragdoll's shoulder or hip.</summary>
public sealed class BallJoint : Joint
{
    /// <summary>The direction of the limb, in the object's own space.</summary>
    public Vector3 Axis = Vector3.Up;

    /// <summary>How far the limb leans away from its rest direction, in degrees.</summary>
    public float SwingLimit = 45;

    /// <summary>How far the limb turns about itself each way, in degrees.</summary>
    public float TwistLimit = 30;

    private protected override void LimitRotation(Quaternion restRotation)
    {
        var axis = Vector3.Transform(Axis.Normalized, restRotation);
        Create<ConeLimit>().Initialize(axis, AngularLimit.FromDegree(0, SwingLimit));
        Create<TwistAngle>().Initialize(axis, axis, AngularLimit.FromDegree(-TwistLimit, TwistLimit));
    }
}
