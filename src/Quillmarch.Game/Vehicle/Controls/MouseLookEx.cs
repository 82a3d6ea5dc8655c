/*
 * Adds up the mouse's travel in two angles and rebuilds the local rotation from them and a base
 * rotation every frame, instead of turning the current rotation a little further. The limits
 * therefore count from the base, which OnStart takes from the object and SetLookDirection
 * replaces.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Turns its object with the mouse, within limits given in degrees from where it first looked.</summary>
public sealed class MouseLookEx : Component
{
    public RotationAxes axes;

    /// <summary>Degrees a second for each unit of the mouse's axis.</summary>
    public float sensitivityX = 15;

    /// <inheritdoc cref="sensitivityX"/>
    public float sensitivityY = 15;
    public float minimumX = -360;
    public float maximumX = 360;
    public float minimumY = -60;
    public float maximumY = 60;

    private float rotationX;
    private float rotationY;
    private Quaternion originalRotation = Quaternion.Identity;

    public enum RotationAxes
    {
        MouseXAndY,
        MouseX,
        MouseY,
    }

    /// <summary>
    /// Takes off at most one turn before clamping: 370 becomes 10, so with limits of -360 and 360
    /// the turning goes on past a full circle, while 800 becomes 440 and is cut to the maximum.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max) =>
        MathF.Min(MathF.Max(MathF.Abs(angle) > 360 ? angle - MathF.CopySign(360, angle) : angle, min), max);

    public void SetLookDirection(Vector3 direction)
    {
        Transform.Rotation = Quaternion.LookRotation(direction.Flat);
        // Read back as local because OnUpdate writes the local rotation. The base stays level and
        // the elevation goes into rotationY, so the vertical limits count from the horizon.
        originalRotation = Transform.LocalRotation;
        (rotationX, rotationY) = (0, direction.Elevation());
    }

    protected override void OnStart() => originalRotation = Transform.LocalRotation;

    protected override void OnUpdate()
    {
        var rotation = originalRotation;
        if (axes != RotationAxes.MouseY)
        {
            rotationX += Input.Axis("Mouse X") * sensitivityX * Time.UnscaledDelta;
            rotationX = ClampAngle(rotationX, minimumX, maximumX);
            rotation *= Quaternion.AngleAxis(rotationX, Vector3.Up);
        }

        if (axes != RotationAxes.MouseX)
        {
            rotationY += Input.Axis("Mouse Y") * sensitivityY * Time.UnscaledDelta;
            rotationY = ClampAngle(rotationY, minimumY, maximumY);
            rotation *= Quaternion.AngleAxis(rotationY, Vector3.Left);
        }

        Transform.LocalRotation = rotation;
    }
}
