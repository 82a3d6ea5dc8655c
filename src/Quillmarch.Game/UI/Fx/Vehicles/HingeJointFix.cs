namespace Quillmarch.Game.UI;

/// <summary>
/// Holds a jointed part in its first pose while it is switched off, so that its joint is anchored there again, and
/// then gives it back the pose it was last seen in.
/// </summary>
public sealed class HingeJointFix : Component, IRenewable
{
    private Quaternion initialLocalRotation;
    private Vector3 initialLocalPosition;
    private Quaternion localRotationOnDisable;
    private Vector3 localPositionOnDisable;
    private bool hasDisabled;

    protected override void OnWake()
    {
        initialLocalRotation = Transform.LocalRotation;
        initialLocalPosition = Transform.LocalPosition;
    }

    protected override void OnDisable()
    {
        localRotationOnDisable = Transform.LocalRotation;
        localPositionOnDisable = Transform.LocalPosition;
        Transform.LocalRotation = initialLocalRotation;
        Transform.LocalPosition = initialLocalPosition;
        hasDisabled = true;
    }

    // The pose that the renewal puts back is the one it woke with; nothing of the last life is to be put back.
    void IRenewable.Renew() => hasDisabled = false;

    protected override void OnUpdate()
    {
        if (!hasDisabled)
            return;

        hasDisabled = false;
        Transform.LocalRotation = localRotationOnDisable;
        Transform.LocalPosition = localPositionOnDisable;
    }
}
