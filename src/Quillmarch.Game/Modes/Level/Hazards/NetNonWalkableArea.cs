namespace Quillmarch.Game.Modes;

/// <summary>A solid volume that lets one ally group through. A character's group counts as it was at its last spawn.</summary>
public sealed class NetNonWalkableArea : NetBehaviour
{
    public int walkableForAllyGroup = NetDamagable.NoGroup;

    private Collider _collider = null!;

    protected override void OnWake()
    {
        base.OnWake();
        _collider = Require<Collider>();
        WhileAlive(NetSpawnable.OnSpawnEvent, spawned => Admit(spawned.Get<NetDamagable>()));
    }

    /// <summary>A new master moves bots that may have spawned before it joined.</summary>
    protected override void OnMasterSwitched(NetworkPlayer master)
    {
        foreach (var bot in NetPlayer.botsInScene)
            Admit(bot.Damagable);
    }

    private void Admit(NetDamagable? visitor)
    {
        if (visitor is null)
            return;

        foreach (var collider in visitor.GetAllInChildren<Collider>(includeInactive: true))
            Physics.IgnoreCollision(_collider, collider, visitor.AllyGroup == walkableForAllyGroup);
    }
}
