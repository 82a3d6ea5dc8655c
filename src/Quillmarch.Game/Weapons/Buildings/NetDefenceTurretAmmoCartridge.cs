/*
 * On the death of its own NetDamagable, the owning client creates the cartridge for the whole
 * network.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Makes a turret leave its ammunition behind when it is destroyed.</summary>
public sealed class NetDefenceTurretAmmoCartridge : NetBehaviour
{
    [Authored]
    private Template? _ammoCartridgePrefab = null;

    private NetDamagable _damagable = null!;

    protected override void OnWake()
    {
        base.OnWake();
        _damagable = Require<NetDamagable>();
        WhileAlive(NetDamagable.OnDeathEvent, OnDeath);
    }

    private void OnDeath(NetDamagable dead)
    {
        // The signal also reports other deaths, hence the comparison. Without IsMine each client
        // would create a cartridge of its own.
        if (dead == _damagable && IsMine && _ammoCartridgePrefab is not null)
            Network.Instantiate(_ammoCartridgePrefab, Transform.Position, Quaternion.Identity);
    }
}
