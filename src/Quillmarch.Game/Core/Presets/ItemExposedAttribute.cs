namespace Quillmarch.Game.Core;

/// <summary>One figure that the garage shows for an item.</summary>
public abstract class ItemExposedAttribute : DataAsset
{
    [TextKey]
    public string _nameKey = "";

    public string GetLocalizedName() => _nameKey.Localize();

    public abstract float GetValue(ItemPreset preset);

    public virtual string GetValueText(ItemPreset preset) => ((int)MathF.Round(GetValue(preset))).ToString();
}

/// <summary>Shows a public field of the preset.</summary>
public sealed class ItemExposedAttribute_ByFieldName : ItemExposedAttribute
{
    public string _fieldName = "";

    public override float GetValue(ItemPreset preset) => preset.GetFieldByName<float>(_fieldName);
}

/// <summary>A gun's damage per second, counting its projectiles' explosions at their strongest.</summary>
public sealed class ItemExposedAttribute_Weapon_DamagePerSecond : ItemExposedAttribute
{
    public override float GetValue(ItemPreset preset)
    {
        if (preset is not WeaponPreset weapon)
            return 0;

        var blast = weapon.projectile?.Get<NetProjectile>()?.hitFXPrefab?.Get<Explosion>()?.maxDamage ?? 0;
        return (blast + weapon.damagePerSingleProjectile) * weapon.ProjectilesPerSecond;
    }
}

public sealed class ItemExposedAttribute_Weapon_ShotsPerMinute : ItemExposedAttribute
{
    public override float GetValue(ItemPreset preset) =>
        preset is WeaponPreset weapon ? MathF.Round(1 / weapon.timeBetweenShots * 60) : 0;
}
