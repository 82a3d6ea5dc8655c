namespace Quillmarch.Game.Weapons;

/// <summary>A spinning melee weapon. The thrower puts a copy of its model under <see cref="weaponSlot"/>.</summary>
public class NetThrowableWeaponProjectile : NetProjectile
{
    public Transform weaponSlot = null!;

    /// <summary>Degrees about the slot's own axes.</summary>
    public Vector3 rotationPerSecond;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        weaponSlot.Rotate(rotationPerSecond * Time.Delta);
    }

    protected override void OnDespawned() => weaponSlot.DestroyChildren();
}
