/*
 * Launches homing missiles from the owning client as network objects, so the remote call carries
 * only the launch effect. OnUsingStarted has to set fanDirection before it starts the salvo. Shoot
 * scatters each missile around that direction.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Launches homing missiles in a level fan.</summary>
public sealed class NetRocketLauncherAbility : NetSalvoAbility
{
    public Template homingMissilePrefab = null!;

    private Vector3 fanDirection;

    protected override bool PreUseConditionCheck() => CanOwnerShoot;

    protected override void OnUsingStarted()
    {
        // Taken once per use, so a character that turns during the salvo doesn't swing the later
        // missiles.
        fanDirection = LookDirection.Flat;
        StartRoutine(Salvo());
    }

    protected override void Shoot(NetItemBehaviourLoader character, Transform slot)
    {
        var missile = Network
            .Instantiate(homingMissilePrefab, slot.Position, Quaternion.LookRotation(Scatter(fanDirection)))
            .Require<NetHomingMissile>();
        (missile.allyGroup, missile.senderViewID) = (character.Damagable.AllyGroup, character.ViewID);
        Send(RpcTarget.All, RPC_SpawnLaunchFX, slot.Position);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnLaunchFX(Vector3 position) => SpawnEffect(shotFXPrefab, position);
}
