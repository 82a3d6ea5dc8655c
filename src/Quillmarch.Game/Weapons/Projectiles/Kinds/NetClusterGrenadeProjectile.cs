namespace Quillmarch.Game.Weapons;

/// <summary>Scatters grenades where it ends, whether it hit something or not.</summary>
public sealed class NetClusterGrenadeProjectile : NetProjectile
{
    public Template? netGrenadePrefab;
    public List<Transform> grenadeSpawnSlots = [];

    /// <summary>Each grenade is pushed away from <see cref="pushCenter"/> with this force, for one physics step.</summary>
    public float grenadesPushForce = 3000;
    public Transform? pushCenter;

    protected override void Die(Transform? hitTransform)
    {
        if (IsOwnerClient && netGrenadePrefab is not null && pushCenter.Exists())
        {
            foreach (var slot in grenadeSpawnSlots)
                Scatter(netGrenadePrefab, slot, (slot.Position - pushCenter.Position).Normalized);
        }

        base.Die(null);
    }

    private void Scatter(Template prefab, Transform slot, Vector3 direction)
    {
        var created = Network.Instantiate(prefab, slot.Position, slot.Rotation);
        created.Get<RigidBody>()?.AddForce(direction * grenadesPushForce);
        if (created.Get<NetGrenade>() is { } grenade)
            (grenade.AllyGroup, grenade.SenderViewID, grenade.Owner) = (SenderAllyGroup, SenderViewID, Owner);
    }
}
