/*
 * Registers one modifier with the gun on waking and rewrites its value in each update from the
 * current charge. The scope event supplies the start time of the charge, and the gun supplies the
 * time since its last shot.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Raises a gun's damage the longer it has been scoped without firing.</summary>
public sealed class PowerShotHandler : Component
{
    private readonly ModificableFloatModifier _damageModifier = new(1);
    private Gun _gun = null!;
    private float _sniperScopeEnableTime;
    private bool _isSniperScopeActive;

    /// <summary>From 0 to 1; it grows on the gun's authority only.</summary>
    public float ChargeFactor { get; private set; }
    public float TimeSinceSniperScopeActive => Time.Now - _sniperScopeEnableTime;

    protected override void OnWake()
    {
        _gun = Require<Gun>();
        _gun.DamageMultiplier.AddMultiplier(_damageModifier);
        WhileAlive(SniperScopeHandler.OnSniperScopeStateChangedEvent, OnSniperScopeStateChanged);
    }

    protected override void OnUpdate()
    {
        var preset = _gun.WeaponPreset;
        // The shorter wait counts, so a shot or a fresh scoping starts the charge again: 5 seconds
        // since the shot but 1 in the scope, with 4 to charge, gives 0.25.
        float waited = MathF.Min(_gun.TimeSinceLastShot, TimeSinceSniperScopeActive);
        ChargeFactor =
            _isSniperScopeActive && preset is not null ? Mix.Clamp01(waited / preset.timeToChargeSniperPowerShot) : 0;
        _damageModifier.Value = preset?.GetPowerShotDamageMultiplier(ChargeFactor) ?? 1;
    }

    protected override void OnDestroy() => _gun.DamageMultiplier.RemoveMultiplier(_damageModifier);

    private void OnSniperScopeStateChanged(SniperScopeHandler handler, bool isActive)
    {
        if (this.IsMyComponent(handler))
            (_sniperScopeEnableTime, _isSniperScopeActive) = (Time.Now, isActive);
    }
}
