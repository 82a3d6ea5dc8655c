/*
 * Keeps one timed flash over the team colour of a shield's material. OnEnable and OnProjectileHit
 * start a flash through Flash, which replaces the one still running; OnUpdate advances flashTime,
 * and Paint works out the colour afresh from that time and the team. OnWake finds the material and
 * subscribes to the hitbox below it, inactive children included.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Colours a shield by its team, and flashes it when it switches on or is struck.</summary>
public sealed class EnergyShieldFX : Component
{
    [Authored]
    private NetDamagable? _damagable;

    [Authored]
    private ColorReference _blueShieldColor = new(Color.Blue);

    [Authored]
    private ColorReference _redShieldColor = new(Color.Red);

    [Authored]
    private ColorReference _turnOnColor = new(Color.Red);

    [Authored]
    private FloatReference _fadeInTime = new(0.6f);

    [Authored]
    private ColorReference _projectileHitColor = new(Color.White);

    [Authored]
    private FloatReference _projectileHitLerpTime = new(0.5f);

    [Authored]
    private SoundClip? _soundOnShieldDeployed = null;

    [Authored]
    private Template? _hitFXPrefab = null;

    private Material? _shieldMaterial;
    private (Color Start, Color End, float Seconds) flash;
    private float flashTime;

    public void SetDamagable(NetDamagable? damagable)
    {
        _damagable = damagable;
        Paint();
    }

    protected override void OnWake()
    {
        _shieldMaterial = GetInChildren<Renderer>(includeInactive: true)?.OwnMaterial;
        if (GetInChildren<NetProjectileHitbox>(includeInactive: true) is { } hitbox)
            WhileAlive(hitbox.OnProjectileHitEvent, OnProjectileHit);
    }

    protected override void OnEnable()
    {
        Flash(Color.Black, _turnOnColor, _fadeInTime);
        AudioManager.Instance?.PlaySFX(_soundOnShieldDeployed, AudioManager.SoundType.Sound3D, Transform);
    }

    /// <summary>Painting every frame also follows a change of team, or of the shared team colours.</summary>
    protected override void OnUpdate()
    {
        flashTime += Time.Delta;
        Paint();
    }

    private void Flash(Color start, Color end, float seconds)
    {
        (flash, flashTime) = ((start, end, seconds), 0);
        Paint();
    }

    private void Paint()
    {
        // Everything but the red group, a missing damagable included, gets the blue colour.
        Color teamColor = _damagable.OrNull()?.AllyGroup == Teams.Red ? _redShieldColor : _blueShieldColor;
        // The share falls from 1 to 0 over the flash. With 0.6 seconds, at 0.3 it is 0.5: the
        // flash colour is then a quarter Start and three quarters End, and covers half of the team
        // colour. The comparison also keeps a length of 0 from being divided by.
        float share = flashTime < flash.Seconds ? 1 - flashTime / flash.Seconds : 0;
        var flashColor = Mix.Lerp(flash.End, flash.Start, share / 2);
        _shieldMaterial?.SetColor(Material.MainColor, Mix.Lerp(teamColor, flashColor, share));
    }

    private void OnProjectileHit(NetProjectile projectile, RayHit hit)
    {
        // Equal start and end colours give a flash that keeps its hue and just fades out.
        Flash(_projectileHitColor, _projectileHitColor, _projectileHitLerpTime);
        if (_hitFXPrefab is null)
            return;

        var effect = Pool.Spawn(_hitFXPrefab, hit.Point, Quaternion.LookRotation(hit.Normal));
        effect.Get<ParticleEmitter>()?.Color = _projectileHitColor;
    }
}
