namespace Quillmarch.Game.Weapons;

/// <summary>Slows the gun's owner for half a second after each shot.</summary>
public sealed class SlowdownWhenShooting : GunSlowdown
{
    private const float SecondsAfterShot = 0.5f;

    [Shorthand]
    private FloatReference _speedMultiplierWhenShooting = new(0.5f);

    /// <summary>When this client last saw the gun fire; the gun's own clock runs on its authority only.</summary>
    private float lastShotSeen = float.NegativeInfinity;

    protected override float SpeedFactor =>
        (Gun.IsMine ? Gun.TimeSinceLastShot : Time.Now - lastShotSeen) < SecondsAfterShot
            ? _speedMultiplierWhenShooting
            : 1;

    protected override void OnEnable() =>
        WhileEnabled(
            Gun.OnShot,
            (gun, _) =>
            {
                if (gun == Gun)
                    lastShotSeen = Time.Now;
            }
        );
}
