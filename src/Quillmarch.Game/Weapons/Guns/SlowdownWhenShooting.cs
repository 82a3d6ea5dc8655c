namespace Quillmarch.Game.Weapons;

/// <summary>Slows the gun's owner for half a second after each shot.</summary>
public sealed class SlowdownWhenShooting : GunSlowdown
{
    private const float SecondsAfterShot = 0.5f;

    [Shorthand]
    private FloatReference _speedMultiplierWhenShooting = new(0.5f);

    protected override float SpeedFactor =>
        Gun.IsMine && Gun.TimeSinceLastShot < SecondsAfterShot ? _speedMultiplierWhenShooting : 1;
}
