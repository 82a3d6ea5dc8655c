/*
 * Each late update takes the target's style, turns the look angles by the player's input, places
 * the camera on its boom, and then applies field of view, shake and aim. The aim comes last
 * because its ray must start from the final pose. Look angles are kept twice: input moves a raw
 * pair, and a smoothed pair chases it and drives the pose. Zoom and shake run as routines that
 * write zoomFactor and currentShakePosition for the late update to read.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Game.Vehicle;

/// <summary>
/// The match camera: it orbits its target under the player's look input, keeps out of walls, zooms and shakes, and finds
/// the point under the crosshair.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>After riders have been seated, and before anything that is pinned to the camera.</summary>
    public const int FollowOrder = 100;

    private const float AimRange = 1500;
    /// <summary>
    /// Where the aim point lies along the ray when no hit supplies one.
    /// </summary>
    private const float OpenAimDistance = 200;
    private const float ZoomedSensitivity = 0.3f;
    private const float TouchPitchSensitivity = 0.3f;

    public static readonly Signal<CameraController, Transform?> OnCameraTargetChangedEvent = new();
    public static readonly Signal<bool> OnCameraZoomChangedEvent = new();

    public CameraParameters defaultParameters = new();
    public float cameraSmoothnessLerpSpeed = 10;

    /// <summary>How far above the centre the crosshair sits, as a share of the screen's height.</summary>
    public float crosshairOffset = 0.1f;
    public float maxShakeAmplitude = 5;
    public float maxShakeTime = 3;

    /// <summary>Jolts a second.</summary>
    public float shakeFrequency = 10;
    public float shakeBlendMultiplier = 5;

    /// <summary>Seconds that zooming in or out takes.</summary>
    public float fovBlendTime = 2;

    private readonly List<RayHit> aimHits = [];
    private CameraBoom boom = null!;
    private Transform? _target;
    /// <summary>
    /// Looked up once when the target changes, so a component added to the same target later goes
    /// unnoticed.
    /// </summary>
    private CameraTargetParameters? currentTargetParameters;
    private CameraParameters? _currentParameters;
    private float horizontalRotation;
    private float verticalRotation;
    private Vector3 currentShakePosition;
    private Vector3 currentSmoothedShakePosition;
    private Routine? shake;
    private float zoomFactor;
    private Routine? zoomBlend;

    public static CameraController? Instance
    {
        get => field.OrNull();
        private set;
    }

    public Camera Camera { get; private set; } = null!;
    public float HorizontalRotationSmoothed { get; set; }
    public float VerticalRotationSmoothed { get; set; }

    /// <summary>In pixels from the bottom left.</summary>
    public Vector2 CrossHairPosition { get; private set; }

    /// <summary>The point of the world under the crosshair.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>The direction from the camera to <see cref="AimPoint"/>.</summary>
    public Vector3 AimVector { get; private set; } = Vector3.Forward;

    public float ZoomSensitivityMultiplier => IsZoomedIn ? ZoomedSensitivity : 1;

    /// <summary>What the camera follows. With none, it goes back to the local player.</summary>
    public Transform? Target
    {
        get => _target.OrNull();
        set
        {
            if (value == _target)
                return;

            _target = value;
            // A target without the component leaves the last style in force, unless a listener to
            // the event below sets another.
            currentTargetParameters = value?.Get<CameraTargetParameters>();
            OnCameraTargetChangedEvent.Raise(this, value);
        }
    }

    /// <summary>A target with <see cref="CameraTargetParameters"/> sets this anew in every frame.</summary>
    [AllowNull]
    public CameraParameters CurrentParameters
    {
        get => _currentParameters ?? defaultParameters;
        set => _currentParameters = value;
    }

    public bool IsZoomedIn
    {
        get;
        set
        {
            if (field == value)
                return;

            field = value;
            // The blend needs an active object to run on, so an inactive camera takes the end
            // value directly.
            if (Object.ActiveInHierarchy)
                RestartRoutine(ref zoomBlend, BlendZoom(value ? 1 : 0));
            else
                zoomFactor = value ? 1 : 0;
            OnCameraZoomChangedEvent.Raise(value);
        }
    }

    protected override int LateOrder => FollowOrder;

    public void ResetParametersToDefault() => _currentParameters = defaultParameters;

    /// <summary>Shakes with a strength from 0 to 1, unless a shake is already under way.</summary>
    public void AddShake(float shakeAmountFactor)
    {
        if (IsActiveAndEnabled && shake is not { IsRunning: true })
            shake = StartRoutine(Shake(Mix.Clamp01(shakeAmountFactor)));
    }

    /// <summary>Turns the camera at once.</summary>
    public void SetLookDirection(Vector3 direction)
    {
        // So short a direction gives no dependable heading, so the view stays as it is.
        if (direction.Length() < 0.05f)
            return;

        // Writing the raw and the smoothed angle together leaves Turn no gap to ease across. The
        // pitch is negated because positive angles look down, and it meets the style's limits only
        // in the next Turn.
        HorizontalRotationSmoothed = horizontalRotation = Vector3.SignedAngle(
            Vector3.Forward,
            direction.Flat,
            Vector3.Up
        );
        VerticalRotationSmoothed = verticalRotation = -direction.Elevation();
    }

    protected override void OnWake()
    {
        // The newest controller wins: the older one's whole object goes before Instance is
        // replaced.
        if (Instance is { } older)
        {
            Log.Info("Multiple instances of cameraController\n");
            older.Object.Destroy();
        }

        Instance = this;
        Camera = Require<Camera>();
        boom = new CameraBoom(Physics);
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetSpawnable.OnSpawnEvent, OnSpawn);
        WhileEnabled(NetDamagable.OnDeathEvent, OnDeath);

        // Otherwise a camera switched on while the HUD is hidden would show the map from its origin.
        Target ??= NetPlayer.LocalPlayer?.Transform;
        if (Target is { } target)
            UpdateThirdPersonCamera(target, turn: 0, seconds: 0);
    }

    /// <summary>
    /// Shake clears the offset only at its end, so one that is cut short needs this to avoid
    /// leaving the camera displaced.
    /// </summary>
    protected override void OnDisable() => currentShakePosition = Vector3.Zero;

    protected override void OnLateUpdate()
    {
        // This comes before the early returns, so the style stays current even while the HUD is
        // hidden and the camera stands still.
        if (currentTargetParameters.Exists())
            _currentParameters = currentTargetParameters.CurrentParameters;
        if (NetInGameUI.Instance is { IsUIVisible: false })
            return;
        if (Target is not { } target)
        {
            Target = NetPlayer.LocalPlayer?.Transform;
            return;
        }

        var style = CurrentParameters;
        // Kept from before Turn, so that the boom receives the smoothed yaw of this frame alone.
        float lastYaw = HorizontalRotationSmoothed;
        Turn();
        UpdateThirdPersonCamera(target, HorizontalRotationSmoothed - lastYaw, Time.UnscaledDelta);
        // Closeness is read after the boom has been placed, so it belongs to this frame. With the
        // default style, a zoomFactor of 0.5 gives 42.5 degrees, halfway between 60 and 25.
        float openFov = style.normalFov + style.closeFovGain * boom.Closeness;
        Camera.FieldOfView = Mix.Lerp(openFov, style.zoomedFov, zoomFactor);
        Camera.NearClip = style.nearClipPlane;

        float blend = Time.UnscaledDelta * shakeBlendMultiplier;
        currentSmoothedShakePosition = Mix.Lerp(currentSmoothedShakePosition, currentShakePosition, blend);
        // The offset is in the world's axes. It does not pile up, because UpdateThirdPersonCamera
        // has just set the position afresh.
        Transform.Position = boom.Reach(style, Transform.Position, Transform.Position + currentSmoothedShakePosition);
        Aim(target);
    }

    private void Turn()
    {
        var style = CurrentParameters;
        // With a rotationSensitivity of 150 and an option value of 1, a unit of input turns 150
        // degrees a second, or 45 when zoomed in.
        float rate = style.rotationSensitivity * Options.Instance.sensitivity * ZoomSensitivityMultiplier;
        var turn = InputUtility.LookAxes * (rate * Time.UnscaledDelta);
        if (InputUtility.currentInputType == InputUtility.InputType.touch)
            turn.Y *= TouchPitchSensitivity;

        // The yaw is left to grow past 360 degrees. Wrapping it here alone would make the plain
        // Lerp below swing the view the long way round.
        horizontalRotation += turn.X;
        // Looking up is positive input but a negative angle, hence the minus. At 49 degrees, a
        // turn.Y of -3 would give 52 and is held at 50.
        verticalRotation = Math.Clamp(verticalRotation - turn.Y, style.minVerticalAngle, style.maxVerticalAngle);

        float blend = cameraSmoothnessLerpSpeed * Time.UnscaledDelta;
        HorizontalRotationSmoothed = Mix.Lerp(HorizontalRotationSmoothed, horizontalRotation, blend);
        VerticalRotationSmoothed = Mix.Lerp(VerticalRotationSmoothed, verticalRotation, blend);
    }

    /// <param name="seconds">0 to cut to the place without easing.</param>
    private void UpdateThirdPersonCamera(Transform target, float turn, float seconds)
    {
        var orbit = Quaternion.Euler(VerticalRotationSmoothed, HorizontalRotationSmoothed, 0);
        var (position, rotation) = boom.Place(target, CurrentParameters, orbit, turn, seconds);
        Transform.SetPose(position, rotation);
    }

    private void Aim(Transform target)
    {
        // At a height of 1080 pixels the crosshair sits at 648, and at 540 when zoomed in.
        CrossHairPosition = Graphics.ScreenSize * new Vector2(0.5f, IsZoomedIn ? 0.5f : 0.5f + crosshairOffset);
        var ray = Camera.ScreenToRay(CrossHairPosition);
        AimVector = ray.Direction;
        AimPoint = ray.PointAt(OpenAimDistance);

        Physics.RaycastAll(ray.Origin, ray.Direction, AimRange, CurrentParameters.targetsLayerMask, aimHits);
        foreach (var hit in aimHits)
        {
            // Nobody aims at the back of their own head.
            if (hit.Collider.Transform.IsChildOf(target))
                continue;

            // A marked collider still ends the search, so nothing behind it is aimed at and the
            // point stays at OpenAimDistance. Since the first hit outside the target decides, the
            // order of aimHits matters.
            if (hit.Collider.Get<IgnoredByCameraAiming>() is null)
                AimPoint = hit.Point;
            break;
        }
    }

    private IEnumerator<Wait> BlendZoom(float goal)
    {
        // Starting from the present value keeps a reversed zoom from jumping, though it again
        // takes the full fovBlendTime.
        float start = zoomFactor;
        for (float elapsed = Time.UnscaledDelta; elapsed < fovBlendTime; elapsed += Time.UnscaledDelta)
        {
            zoomFactor = Mix.Lerp(start, goal, elapsed / fovBlendTime);
            yield return Wait.Frame;
        }

        // The loop stops short of the goal, so it is set exactly here. A fovBlendTime of 0 skips
        // the loop and its division.
        zoomFactor = goal;
    }

    private IEnumerator<Wait> Shake(float strength)
    {
        float delay = 1 / shakeFrequency;
        // Strength scales both length and force: 0.5 shakes for 1.5 seconds with jolts of up to
        // 2.5 units, fading evenly. A strength of 0 never enters the loop, so nothing is divided
        // by zero.
        float shakeTime = strength * maxShakeTime;
        for (float elapsed = 0; elapsed < shakeTime; elapsed += delay)
        {
            float amplitude = (1 - elapsed / shakeTime) * maxShakeAmplitude * strength;
            currentShakePosition = new Vector3(Random.InsideUnitCircle * amplitude, 0);
            yield return Wait.Seconds(delay);
        }

        currentShakePosition = Vector3.Zero;
    }

    private void OnSpawn(NetSpawnable spawned)
    {
        if (!spawned.IsLocalPlayerGameObject())
            return;

        IsZoomedIn = false;
        // The player is looked up when the delayed call runs, and the present target is kept if
        // there is none by then.
        After(0, () => Target = NetPlayer.LocalPlayer?.Transform ?? Target);
    }

    private void OnDeath(NetDamagable dead)
    {
        if (dead.IsLocalPlayerGameObject())
            IsZoomedIn = false;
    }
}
