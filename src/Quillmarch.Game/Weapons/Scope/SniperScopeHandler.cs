/*
 * The authority decides the state in its update, from input or from the bot's target, and assigns
 * it to IsSniperScopeActive. That setter is the one path for a change: it publishes the state,
 * zooms the local camera, sets the gun's aim override and raises the event. Other clients reach
 * the same setter through the remote call. While the scope is on, the authority also feeds the gun
 * a new position and direction in each update.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>
/// Switches a gun's scope: for the local player by a button, for a bot by the distance of its target. While it is on,
/// a player's shots leave from the camera, and a bot's aim wobbles and settles.
/// </summary>
public sealed class SniperScopeHandler : NetBehaviour
{
    private const float SecondsBetweenMistakes = 0.2f;

    /// <summary>Raised on every client.</summary>
    public static readonly Signal<SniperScopeHandler, bool> OnSniperScopeStateChangedEvent = new();

    [Authored]
    private StringReference _scopeButtonName = new("SniperScope");

    [Authored]
    private bool _forbidScopeWhileReloading = true;

    [Authored]
    private FloatReference _botMinDistanceToEnableScope = new(15);

    [Authored]
    private FloatReference _botMinTimeSinceTargetChangeToEnableScope = new(2);

    /// <summary>Seconds in which a bot's mistake shrinks to nothing.</summary>
    [Authored]
    private FloatReference _botAimingTime = new(2);

    [Authored]
    private FloatReference _botAimLerpSpeed = new(2);

    /// <summary>How far beside its target a bot aims at first.</summary>
    [Authored]
    private FloatReference _botMaxMistake = new(2);

    private Gun _gun = null!;
    private NetNPCTargeting? _targeting;
    private Vector3 _randomMistake;
    private Vector3 _currentMistake = Vector3.Forward;
    private float _lastMistakeUpdateTime;
    private float _timeWhenScopeWasEnabled;
    private bool _isReloading;

    public bool BelongsToLocalPlayer => _gun.BelongsToLocalPlayer;

    public bool IsSniperScopeActive
    {
        get;
        set
        {
            // Reloading blocks only switching on, so the scope can still be closed then. An
            // unchanged value also stops here, which lets UpdateBot assign in each update without
            // publishing again.
            if (value && _isReloading && _forbidScopeWhileReloading || !Change(ref field, value))
                return;

            Publish(RPC_SyncSniperScopeState, value);
            if (BelongsToLocalPlayer)
                CameraController.Instance?.IsZoomedIn = value;
            // Only the authority supplies an override position and direction, so other copies must
            // not switch it on.
            _gun.OverridePositionAndDirection = value && IsMine;
            _timeWhenScopeWasEnabled = Time.Now;
            OnSniperScopeStateChangedEvent.Raise(this, value);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        _gun = Require<Gun>();
        _targeting = _gun.OwnerObject.Get<NetBot>()?.Get<NetNPCTargeting>();
        WhileAlive(GunReloadHandler.OnIsReloadingStateChanged, OnIsReloadingStateChanged);
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
            return;

        if (BelongsToLocalPlayer)
            UpdatePlayer();
        else if (_targeting.Exists())
            UpdateBot(_targeting);
    }

    /// <summary>A sniper who dies while scoped must not leave the camera zoomed in.</summary>
    protected override void OnDestroy()
    {
        // Goes through the setter so that the zoom is undone and listeners hear of it.
        if (BelongsToLocalPlayer)
            IsSniperScopeActive = false;
    }

    /// <summary>
    /// A transfer while scoped does not change the state, so the setter would not run and the
    /// override would keep the former owner's value.
    /// </summary>
    protected override void OnOwnershipChanged() => _gun.OverridePositionAndDirection = IsSniperScopeActive && IsMine;

    /// <summary>
    /// A joiner has missed earlier changes, so the current state is sent to that player alone.
    /// </summary>
    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncSniperScopeState, IsSniperScopeActive, player);

    private void UpdatePlayer()
    {
        if (Input.Pressed(_scopeButtonName))
            IsSniperScopeActive = !IsSniperScopeActive;
        if (IsSniperScopeActive && CameraController.Instance is { } camera)
            _gun.SetOverridePositionAndDirection(camera.Transform.Position, camera.AimVector);
    }

    private void UpdateBot(NetNPCTargeting targeting)
    {
        var target = targeting.Target.OrNull();
        // Distances are compared squared: with the default 15 the limit is 225, so a target 16
        // away (256) passes once it has been kept for over 2 seconds.
        IsSniperScopeActive =
            target is not null
            && targeting.TimeSinceLastTargetChange > _botMinTimeSinceTargetChangeToEnableScope
            && targeting.DistanceToTargetSqr > _botMinDistanceToEnableScope * _botMinDistanceToEnableScope;
        // Reads the state back, because the setter refuses to switch on during a reload.
        if (IsSniperScopeActive && target is not null)
            AimAsBot(target.Center);
    }

    private void AimAsBot(Vector3 target)
    {
        if (Time.Now - _lastMistakeUpdateTime > SecondsBetweenMistakes)
            (_randomMistake, _lastMistakeUpdateTime) = (Random.OnUnitSphere * _botMaxMistake.Value, Time.Now);

        // Drifts towards the latest random mistake instead of jumping to it, so the aim sways
        // between the picks made every 0.2 seconds or so.
        _currentMistake = Mix.Lerp(_currentMistake, _randomMistake, _botAimLerpSpeed * Time.Delta);
        // The mistake fades with time in the scope: 0.5 seconds into an aiming time of 2 is a
        // quarter of the way, so an error of 2 units leaves 1.5.
        var aimPoint = Mix.Lerp(
            target + _currentMistake,
            target,
            (Time.Now - _timeWhenScopeWasEnabled) / _botAimingTime
        );
        _gun.SetOverridePositionAndDirection(_gun.ShotSlotPosition, (aimPoint - _gun.ShotSlotPosition).Normalized);
    }

    private void OnIsReloadingStateChanged(Gun gun, bool isReloading)
    {
        if (gun != _gun)
            return;

        _isReloading = isReloading;
        // The end of a reload does not reopen the scope: a player must press again, while a bot's
        // next update decides anew.
        if (isReloading && _forbidScopeWhileReloading)
            IsSniperScopeActive = false;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncSniperScopeState(bool isSniperScopeActive) => IsSniperScopeActive = isSniperScopeActive;
}
