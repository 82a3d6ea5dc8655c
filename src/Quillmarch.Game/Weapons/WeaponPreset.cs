namespace Quillmarch.Game.Weapons;

/// <summary>A gun as an item: what it fires, its rhythm, its ammo and its damage.</summary>
public sealed class WeaponPreset : CustomizationItemPreset
{
    /// <summary>Whom something affects, seen from the ally group of whoever caused it.</summary>
    public enum AffectedPlayers
    {
        enemies,
        allies,
        all,
    }

    public AffectedPlayers affectedPlayers;

    /// <summary>What each fraction of a shot fires; without it the gun does not fire.</summary>
    public Template? projectile;
    public Template? shotFXPrefab;

    /// <summary>Shots fired by one pull of the trigger.</summary>
    public int BurstShotsCount = 1;
    public float TimeBetweenBurstShots = 0.1f;

    /// <summary>Projectiles fired at once, in a level fan <see cref="ShotScatterAngle"/> degrees wide.</summary>
    public int ShotFractionsCount = 1;
    public float ShotScatterAngle = 30;

    /// <summary>The whole range of each projectile's random pitch, in degrees.</summary>
    public float verticalSpread;

    /// <summary>The whole range of each projectile's random yaw, in degrees.</summary>
    public float horizontalSpread;
    public bool isAmmoInfinite;
    public int maxAmmo = 100;

    /// <summary>Seconds from the last shot to the next burst; above 0.</summary>
    public float timeBetweenShots = 0.2f;

    [NotAuthored]
    public float damagePerSingleProjectile;
    public float damagePerSecond = 10;

    [NotAuthored]
    public float pushPerSingleProjectile;
    public float pushPerSecond;
    public float delayBeforeReload;
    public float reloadTime = 1;
    public SoundClip? reloadingSound;

    /// <summary>A beam drawn with every shot.</summary>
    public Template? laserPrefab;

    /// <summary>Maps the power shot's charge to the share of its extra damage, both 0 to 1.</summary>
    public Curve powerShotDamageCurve = Curve.EaseInOut(0, 0, 1, 1);

    /// <summary>The damage multiplier of a fully charged power shot.</summary>
    public float damageMultiplierWhenZoomedIn = 2;
    public float timeToChargeSniperPowerShot = 3;

    /// <summary>Auto-aim works with this gun whatever the input device.</summary>
    public bool forceAutoTargeting;

    /// <summary>When above 0, replaces the character's auto-aim distance.</summary>
    public float autoAimDistanceOverride = -1;

    /// <summary>Counts one whole burst per <see cref="timeBetweenShots"/>, as if a burst took no time.</summary>
    public float ProjectilesPerSecond => 1 / timeBetweenShots * BurstShotsCount * ShotFractionsCount;

    public void CalculateDamageAndPushPerProjectile()
    {
        damagePerSingleProjectile = damagePerSecond / ProjectilesPerSecond;
        pushPerSingleProjectile = pushPerSecond / ProjectilesPerSecond;
    }

    public float GetPowerShotDamageMultiplier(float powerShotFactor) =>
        Mix.Lerp(1, damageMultiplierWhenZoomedIn, powerShotDamageCurve.Evaluate(powerShotFactor));

    public Quaternion GetRandomBulletRotation()
    {
        var yaw = Engine.Random.Range(-horizontalSpread / 2, horizontalSpread / 2);
        var pitch = Engine.Random.Range(-verticalSpread / 2, verticalSpread / 2);
        return Quaternion.Euler(pitch, yaw, 0);
    }

    protected override void OnLoaded()
    {
        if (timeBetweenShots <= 0)
            Engine.Log.Error($"{Name} needs a timeBetweenShots above 0.");
        CalculateDamageAndPushPerProjectile();
    }
}
