namespace Quillmarch.Game.Vehicle;

/// <summary>Each time it is enabled, flies a camera of its own to a target, holds it there, and flies back.</summary>
public sealed class MissionAction_FlyWithCameraToTarget : Component
{
    private const float ArrivalDistance = 2;
    private const float ReturnTime = 1;

    public Camera? flyingCamera;

    /// <summary>Where the camera stops, relative to the target.</summary>
    public Vector3 cameraTargetOffset = new(-5, 10, -10);
    public float flyToTargetSpeed = 1;

    /// <summary>Seconds after which the hold begins even though the camera has not arrived.</summary>
    public float maxFlyingTime = 2;
    public float delayOnTargetTime = 1;
    public Transform? targetTransform;
    public List<SceneObject> objectsToEnableOnArrive = [];

    private Camera? mainCamera;
    private Routine? flight;

    protected override void OnEnable()
    {
        if (!flyingCamera.Exists() || !targetTransform.Exists())
            return;

        flyingCamera.Object.SetActive(false);
        flight = StartRoutine(Fly(flyingCamera.Transform, targetTransform));
    }

    /// <summary>A flight that is cut short must not leave the player without a view.</summary>
    protected override void OnDisable()
    {
        flight?.Stop();
        HandBack();
    }

    private IEnumerator<Wait> Fly(Transform flyer, Transform target)
    {
        if ((mainCamera = Graphics.MainCamera) is not { Transform: var home })
            yield break;

        flyer.SetPose(home.Position, home.Rotation);
        ShowFlight(true);

        bool hasArrived = false;
        for (float flown = 0, held = 0; held <= delayOnTargetTime && target.Exists(); )
        {
            var destination = target.Position + cameraTargetOffset;
            float step = Time.UnscaledDelta * flyToTargetSpeed;
            flyer.Position = Mix.Lerp(flyer.Position, destination, step);
            flyer.Rotation = Mix.Slerp(
                flyer.Rotation,
                Quaternion.LookRotation(target.Position - flyer.Position),
                2 * step
            );
            yield return Wait.EndOfFrame;

            if (hasArrived || flown > maxFlyingTime)
                held += Time.UnscaledDelta;
            else
                flown += Time.UnscaledDelta;
            hasArrived |= Vector3.Distance(flyer.Position, destination) <= ArrivalDistance;
        }

        // The way back ends on a frame at the main camera itself, so that nothing is left to jump at the hand-over.
        var (position, rotation) = (flyer.Position, flyer.Rotation);
        for (float elapsed = 0, share = 0; share < 1 && home.Exists(); elapsed += Time.UnscaledDelta)
        {
            share = Mix.Clamp01(elapsed / ReturnTime);
            flyer.SetPose(Mix.Lerp(position, home.Position, share), Mix.Slerp(rotation, home.Rotation, share));
            yield return Wait.EndOfFrame;
        }

        // The main camera takes over where the flight left off, so the view does not jump at the hand-over.
        if (mainCamera.Exists())
            mainCamera.Transform.SetPose(flyer.Position, flyer.Rotation);
        HandBack();
        yield return Wait.EndOfFrame;
        foreach (var arrived in objectsToEnableOnArrive)
            arrived.OrNull()?.SetActive(true);
    }

    private void HandBack()
    {
        if (mainCamera is not null)
            ShowFlight(false);
        mainCamera = null;
    }

    private void ShowFlight(bool isFlying)
    {
        flyingCamera.OrNull()?.Object.SetActive(isFlying);
        if (!mainCamera.Exists())
            return;

        mainCamera.Enabled = !isFlying;
        mainCamera.Get<SoundListener>()?.Enabled = !isFlying;
    }
}
