namespace Quillmarch.Game.Vehicle;

/// <summary>Aims at the auto-aim's target, or else at what is under the crosshair.</summary>
public sealed class PlayerTPSAimDirectionInput : PlayerInput, IAimPointInput
{
    private NetTargeting? _targeting;

    public Vector3 AimPoint { get; private set; } = Vector3.Forward;

    protected override void OnWake()
    {
        base.OnWake();
        _targeting = Get<NetTargeting>();
    }

    protected override void OnUpdate()
    {
        if (IsMine && CameraController.Instance is { } camera)
            AimPoint = _targeting?.Target.OrNull()?.Center ?? camera.AimPoint;
    }
}
