namespace Quillmarch.Game.UI;

/// <summary>The garage's camera rig: turned by the stick or a drag, drifting otherwise, and closing in on slots.</summary>
public sealed class GarageCarPodium : Component
{
    private const float PivotBlendSeconds = 2;
    private const float AngleBlendSeconds = 0.3f;
    private const float SmallestStep = 0.001f;
    private const float CharacterAngle = 15;

    public Camera podiumCamera = null!;

    /// <summary>Degrees a second while there is no input.</summary>
    public float driftCameraSpeed;

    /// <summary>Degrees a second at full stick.</summary>
    public float RotationSpeed = 5;

    /// <summary>They limit the angle before it wraps, so a rig that turns freely has them outside 0 to 360.</summary>
    public float minAngle = -45;
    public float maxAngle = 45;

    /// <summary>The pivot, which is moved onto the point of focus.</summary>
    public Transform horizontalRotator = null!;
    public Transform verticalRotator = null!;
    public float minVerticalAngle = -60;
    public float maxVerticalAngle = -18;
    public float horizontalRotation;
    public float verticalRotation = -18.78f;

    private float _defaultFov;

    /// <summary>0 for the default.</summary>
    private float _desiredFov;
    private float desiredHorizontalRotation;
    private Vector3 defaultFocusPosition;
    private float angleAtBlendStart;
    private float sincePivotBlend;
    private float sinceAngleBlend = AngleBlendSeconds;

    /// <summary>Null for the whole character.</summary>
    public Transform? transformToFocusOn
    {
        get => field.OrNull();
        set => (field, sincePivotBlend) = (value, 0);
    }

    public void FocusOnCharacter() => FocusOn(null, 0, CharacterAngle);

    /// <param name="targetFov">0 for that of the whole character.</param>
    /// <param name="targetHorizontalRotation">0 to stay at the present angle.</param>
    public void FocusOn(Transform? targetTransform, float targetFov, float targetHorizontalRotation)
    {
        transformToFocusOn = targetTransform;
        _desiredFov = targetFov;
        desiredHorizontalRotation = targetHorizontalRotation == 0 ? horizontalRotation : targetHorizontalRotation;
        if (desiredHorizontalRotation != 0)
            (angleAtBlendStart, sinceAngleBlend) = (horizontalRotation, 0);
    }

    protected override void OnStart() =>
        (defaultFocusPosition, _defaultFov) = (horizontalRotator.Position, podiumCamera.FieldOfView);

    protected override void OnUpdate()
    {
        float seconds = Time.UnscaledDelta;
        Turn(seconds);
        if (sinceAngleBlend < AngleBlendSeconds)
        {
            sinceAngleBlend += seconds;
            horizontalRotation = Mix.LerpAngle(
                angleAtBlendStart,
                desiredHorizontalRotation,
                sinceAngleBlend / AngleBlendSeconds
            );
        }
        Transform.Rotation = Quaternion.Euler(0, horizontalRotation, 0);
        verticalRotator.LocalRotation = Quaternion.Euler(verticalRotation, 0, 0);

        sincePivotBlend += seconds;
        float share = sincePivotBlend / PivotBlendSeconds;
        horizontalRotator.Position = Mix.Lerp(
            horizontalRotator.Position,
            transformToFocusOn?.Position ?? defaultFocusPosition,
            share
        );
        podiumCamera.FieldOfView = Mix.Lerp(
            podiumCamera.FieldOfView,
            _desiredFov == 0 ? _defaultFov : _desiredFov,
            share
        );
    }

    private void Turn(float seconds)
    {
        float step = -Input.Axis("ShootHorizontal") * RotationSpeed * seconds;
        if (MathF.Abs(step) < SmallestStep)
            step = driftCameraSpeed * seconds;
        horizontalRotation = Mix.Repeat(Math.Clamp(horizontalRotation + step, minAngle, maxAngle), 360);
        verticalRotation = Math.Clamp(
            verticalRotation - Input.Axis("ShootVertical") * RotationSpeed * seconds,
            minVerticalAngle,
            maxVerticalAngle
        );
    }
}
