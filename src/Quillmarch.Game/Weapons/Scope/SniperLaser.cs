/*
 * The scope event switches the line and spot on or off, and while they are on each late update
 * casts a ray along the gun's aim and lays them out again. It needs the gun's owner object on
 * waking, since the team colour is read from there.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Shows everyone else where a scoped sniper is aiming, in the sniper's team colour.</summary>
public sealed class SniperLaser : Component
{
    [Authored]
    private Line _laser = null!;

    [Authored]
    private ParticleEmitter _spot = null!;

    [Authored]
    private FloatReference _maxLength = new(200);

    /// <summary>How far short of a surface the spot hangs.</summary>
    [Authored]
    private FloatReference _spotOffset = new(0.5f);

    [Authored]
    private ColorReference _blueTeamColor = new(Color.Blue);

    [Authored]
    private ColorReference _redTeamColor = new(Color.Blue);

    [Authored]
    private LayerMask _targetsLayerMask = LayerMask.Of(Layers.damagableObjects, Layers.player, Layers.obstacles);

    private Gun _gun = null!;
    private NetDamagable? _damagable;
    private bool _isLaserEnabled;

    protected override int LateOrder => 100;

    protected override void OnWake()
    {
        _gun = Require<Gun>();
        _damagable = _gun.OwnerObject.Get<NetDamagable>();
        WhileAlive(SniperScopeHandler.OnSniperScopeStateChangedEvent, OnSniperScopeStateChanged);

        // Not at the start: a joiner may hear of the scope before that.
        Switch(false);
    }

    protected override void OnLateUpdate()
    {
        if (!_isLaserEnabled)
            return;

        var (start, direction) = (_gun.GetShotPosition(), _gun.GetAimDirection());
        bool isBlocked = Physics.Raycast(start, direction, _maxLength, _targetsLayerMask, out var hit);
        // A surface 50 away with an offset of 0.5 ends the line at 49.5; with nothing hit, it runs
        // to the full length. The ray starts at the gun's shot position, but the line is drawn
        // from the shot slot.
        var end = start + direction * (isBlocked ? hit.Distance - _spotOffset : _maxLength);
        (_laser.Points[0], _laser.Points[1]) = (_gun.ShotSlotPosition, end);
        _spot.Transform.Position = end;
        // Set in each late update, so a change of group shows at once; any group other than blue
        // gets the red colour.
        if (_damagable.Exists())
            _laser.StartColor =
                _laser.EndColor =
                _spot.Color =
                    _damagable.AllyGroup == Teams.Blue ? _blueTeamColor : _redTeamColor;
    }

    private void OnSniperScopeStateChanged(SniperScopeHandler handler, bool isActive)
    {
        // The event is shared by the handlers of all guns, so those of other guns are dropped
        // here.
        if (this.IsMyComponent(handler))
            Switch(isActive && !_gun.BelongsToLocalPlayer);
    }

    private void Switch(bool isOn)
    {
        _isLaserEnabled = isOn;
        _laser.Object.SetActive(isOn);
        _spot.Object.SetActive(isOn);
    }
}
