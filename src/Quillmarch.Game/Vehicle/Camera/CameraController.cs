namespace Quillmarch.Game.Vehicle;

/// <summary>The match's orbit camera.</summary>
public sealed class CameraController : Component
{
    public static CameraController? Instance { get; private set; }
    public bool IsZoomedIn { get; set; }
    public Vector3 AimVector => Transform.Forward;

    /// <summary>Turns the camera at once.</summary>
    public void SetLookDirection(Vector3 direction) => Transform.Rotation = Quaternion.LookRotation(direction);

    protected override void OnWake() => Instance = this;
}
