/*
 * Runs two searches on the owning client, each on its own timer: one sets Target, the other sets
 * IsShotDemanded. Both go through FindNearest, which gathers colliders around the muzzle, drops
 * those that TargetBehind or IsFramed refuses, and keeps the nearest with a clear line of fire.
 * The searches differ in frame size and in the point the line must reach, so a shot can be
 * demanded while Target is null. Gaining or losing player control enables or disables the
 * component, and disabling clears both results.
 */
namespace Quillmarch.Game.Modes;

/// <summary>
/// The auto-aim of a human player on a gamepad or a touch screen: targets the nearest enemy around the crosshair, and
/// can pull the trigger too.
/// </summary>
public sealed class NetAutoTargeting : NetTargeting, IShootInput, IPlayerControlListener
{
    /// <summary>For a character whose preset names none.</summary>
    public AutoAimParameters defaultParameters = new();

    private readonly List<Collider> nearby = [];
    private NetDamagable damagable = null!;
    private NetGunSelector gunSelector = null!;
    private PlayerMoveInput? playerInput;
    /// <summary>
    /// Starts at the maximum so that the first aim search is due at once, while the first shot
    /// search waits one interval.
    /// </summary>
    private float timeSinceLastAimUpdate = float.MaxValue;
    private float timeSinceLastShotUpdate;

    /// <summary>
    /// Setting null is allowed and brings back defaultParameters.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public AutoAimParameters CurrentParameters
    {
        get => field ?? defaultParameters;
        set;
    }

    public bool IsShotDemanded { get; private set; }

    private static bool IsForced => GameManager.Instance?.settings.input.forceAutoTargetingAndShooting == true;
    private static bool IsZoomedIn => CameraController.Instance is { IsZoomedIn: true };
    private static bool HasMouse => InputUtility.currentInputType == InputUtility.InputType.mouseKeyboard;
    /// <summary>
    /// Zooming in switches this off even when forced; otherwise forcing overrides both the mouse
    /// check and the player's option.
    /// </summary>
    private static bool IsAutoShootingOn =>
        !IsZoomedIn && (IsForced || !HasMouse && Options.Instance.AutoShootingEnabled);

    private bool IsAutoTargetingOn => !IsZoomedIn && (IsForced || !HasMouse || Weapon is { forceAutoTargeting: true });
    private WeaponPreset? Weapon => gunSelector.CurrentGun.OrNull()?.WeaponPreset;

    public void OnControlStateChanged(bool hasPlayerControl) => Enabled = hasPlayerControl;

    protected override void OnWake()
    {
        base.OnWake();
        damagable = Require<NetDamagable>();
        gunSelector = Require<NetGunSelector>();
        playerInput = Get<PlayerMoveInput>();
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
            return;

        // With input disabled the trigger is released, but Target stays as it was because the
        // return skips the aim step.
        if (playerInput is { IsEnabled: false })
        {
            IsShotDemanded = false;
            return;
        }

        var tuning = CurrentParameters;
        // The timer advances only when this test fails, so time spent unable to shoot does not
        // count towards the next search. Between searches the last answer stands.
        if (!IsAutoShootingOn || !gunSelector.CanShoot.Value)
            IsShotDemanded = false;
        else if (IsDue(ref timeSinceLastShotUpdate, tuning.autoShootTimeBetweenUpdates))
            IsShotDemanded = FindNearest(new(tuning.autoShootTargetWidth, tuning.autoShootTargetHeight), anyPart: true)
                .Exists();

        if (!IsAutoTargetingOn)
            Target = null;
        else if (IsDue(ref timeSinceLastAimUpdate, tuning.autoAimTimeBetweenUpdates))
            Target = FindNearest(new(tuning.autoAimTargetWidth, tuning.autoAimTargetHeight), anyPart: false);
    }

    protected override void OnDisable() => (Target, IsShotDemanded) = (null, false);

    /// <summary>
    /// Adds this frame's time on each call, so call it at most once a frame per timer. The surplus
    /// over the interval is dropped: with 0.1 s and frames of 0.04 s it is due every third frame.
    /// </summary>
    private bool IsDue(ref float timeSinceLast, float interval)
    {
        timeSinceLast += Time.UnscaledDelta;
        if (timeSinceLast < interval)
            return false;

        timeSinceLast = 0;
        return true;
    }

    /// <param name="frame">The size of the rectangle around the crosshair, in screen heights.</param>
    /// <param name="anyPart">Whether a line of fire to any of its colliders will do, instead of one to its centre.</param>
    private NetDamagable? FindNearest(Vector2 frame, bool anyPart)
    {
        var camera = CameraController.Instance?.Camera ?? Graphics.MainCamera;
        if (!gunSelector.shotSlot.Exists() || !camera.Exists())
            return null;

        var muzzle = gunSelector.shotSlot.Position;
        // A weapon's own distance replaces the preset's only when it is above 0.
        float radius = Weapon is { autoAimDistanceOverride: > 0 and var own } ? own : CurrentParameters.AutoAimDistance;
        Physics.OverlapSphere(muzzle, radius, CurrentParameters.autoAimLayers, nearby);

        NetDamagable? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var collider in nearby)
        {
            if (TargetBehind(collider) is not { } candidate || !IsFramed(camera, collider.Bounds.Center, frame))
                continue;

            float distance = (candidate.Center - muzzle).Flat.Length();
            var mark = anyPart ? collider.Bounds.Center : candidate.Center;
            // The distance is compared first, so a ray is cast only for a candidate that would
            // take the lead. A blocked collider leaves the lead unchanged, which lets another
            // collider of the same candidate still qualify.
            if (
                distance < nearestDistance
                && !Physics.Linecast(muzzle, mark, CurrentParameters.autoShootObstacles, out _)
            )
                (nearest, nearestDistance) = (candidate, distance);
        }
        return nearest;
    }

    /// <summary>
    /// The hint is read from the collider itself but the damagable from its parents, so single
    /// parts of a body can be left out. Without a weapon in hand, no side is ruled out.
    /// </summary>
    private NetDamagable? TargetBehind(Collider collider) =>
        collider.Get<TargetInfo>() is not { ignoredByAutoAiming: true }
        && collider.GetInParent<NetDamagable>() is { } other
        && other != damagable
        && !IsInvisible(other)
        && (Weapon is not { } weapon || other.BelongsToAffectedPlayers(weapon.affectedPlayers, damagable.AllyGroup))
            ? other
            : null;

    private bool IsFramed(Camera camera, Vector3 point, Vector2 frame)
    {
        var onScreen = camera.WorldToScreen(point);
        var crosshair = CameraController.Instance?.CrossHairPosition ?? Graphics.ScreenSize / 2;
        // Both axes use the screen's height, so the frame keeps its shape on wide screens. Halved
        // because it reaches both ways: 0.2 by 0.6 at a height of 1080 gives 108 and 324 either
        // side of the crosshair.
        var reach = frame * Graphics.ScreenSize.Y / 2;
        // A point behind the camera can still project inside the frame, hence the test on Z.
        return onScreen.Z > 0
            && MathF.Abs(onScreen.X - crosshair.X) <= reach.X
            && MathF.Abs(onScreen.Y - crosshair.Y) <= reach.Y;
    }
}
