namespace Quillmarch.Game.Modes;

/// <summary>A volume that kills whatever enters it. Each client kills what it owns.</summary>
public sealed class InstaKillZone : NetBehaviour
{
    public Template? deathFXPrefab;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Get<NetDamagable>() is not { IsMine: true, IsDead: false } victim)
            return;

        if (HasView)
            Send(RpcTarget.All, RPC_SpawnDeathFX, victim.Transform.Position);
        victim.InstaKill();
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_SpawnDeathFX(Vector3 position)
    {
        if (deathFXPrefab is not null)
            Pool.Spawn(deathFXPrefab, position);
    }
}
