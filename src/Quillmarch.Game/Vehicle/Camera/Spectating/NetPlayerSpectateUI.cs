namespace Quillmarch.Game.Vehicle;

/// <summary>While the local player is dead, has the match camera show their killer and then whoever they choose.</summary>
public sealed class NetPlayerSpectateUI : Component
{
    /// <summary>Seconds for which the camera lingers on somebody who has died or left.</summary>
    private const float Linger = 3;

    /// <summary>Seconds without look input after which the camera follows the spectated player's aim.</summary>
    private const float LookIdleTime = 5;

    /// <summary>For targets without a style of their own.</summary>
    public CameraParameters? spectatorCameraParameters;

    private SceneObject? spectated;
    private NetAimer? spectateTargetAimer;

    public static bool IsSpectating => NetPlayer.LocalPlayer is { Damagable.IsDead: true };
    public static CameraController? SpectatingCamera => CameraController.Instance;

    public void SelectNextSpectateTarget() => SelectSpectateTarget(1);

    public void SelectPreviousSpectateTarget() => SelectSpectateTarget(-1);

    /// <summary>Chooses the living player whose name comes first.</summary>
    public void SelectRandomSpectateTarget() => SelectSpectateTarget(0);

    /// <summary>Follows the target after a delay, or anybody alive if it has gone by then.</summary>
    public void SetSpectateTarget(Transform? target, float delay) => StartRoutine(ChangeTarget(target, delay));

    protected override void OnWake()
    {
        WhileAlive(NetDamagable.OnDeathEvent, OnDeath);
        WhileAlive(NetPlayer.OnPlayerRemovedFromGameEvent, OnGone);
        WhileAlive(CameraController.OnCameraTargetChangedEvent, OnCameraTargetChanged);
    }

    protected override void OnUpdate()
    {
        if (!IsSpectating || SpectatingCamera is not { } camera)
            return;

        if (Input.Pressed("SpectateNext"))
            SelectNextSpectateTarget();
        else if (Input.Pressed("SpectatePrevious"))
            SelectPreviousSpectateTarget();

        if (spectateTargetAimer.Exists() && InputUtility.TimeSinceLastLookAxisUse >= LookIdleTime)
            camera.SetLookDirection((spectateTargetAimer.AimPoint - camera.Transform.Position).Normalized);
    }

    private static void SelectSpectateTarget(int indexIncrement)
    {
        var living = NetPlayer
            .playersInScene.Where(player => !player.Damagable.IsDead)
            .OrderBy(player => player.NickName, StringComparer.InvariantCulture)
            .Select(player => player.Transform)
            .ToList();
        if (SpectatingCamera is not { } camera || living is [])
            return;

        int current = indexIncrement == 0 ? -1 : living.FindIndex(player => player == camera.Target);
        camera.Target = living[current < 0 ? 0 : (current + indexIncrement + living.Count) % living.Count];
    }

    private static IEnumerator<Wait> ChangeTarget(Transform? target, float delay)
    {
        if (delay > 0)
            yield return Wait.Seconds(delay);
        if (!IsSpectating)
            yield break;

        if (target.Exists())
            SpectatingCamera?.Target = target;
        else
            SelectSpectateTarget(0);
    }

    private void OnCameraTargetChanged(CameraController camera, Transform? target)
    {
        spectated = IsSpectating && target != NetPlayer.LocalPlayer?.Transform ? target?.Object : null;
        spectateTargetAimer = spectated?.Get<NetAimer>();
        if (spectated is not null)
            camera.CurrentParameters = spectatorCameraParameters;
    }

    private void OnDeath(NetDamagable dead)
    {
        if (!dead.IsLocalPlayerGameObject())
        {
            OnGone(dead);
            return;
        }

        SpectatingCamera?.CurrentParameters = spectatorCameraParameters;
        if (Network.FindView(dead.LastDamageSenderViewId) is { Object.ActiveInHierarchy: true } killer)
            SetSpectateTarget(killer.Transform, Linger);
    }

    private void OnGone(Component gone)
    {
        if (IsActiveAndEnabled && IsSpectating && gone.Object == spectated)
            SetSpectateTarget(null, Linger);
    }
}
