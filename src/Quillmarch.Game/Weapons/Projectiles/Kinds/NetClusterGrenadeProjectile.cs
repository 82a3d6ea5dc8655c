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
        var grenade = NetGrenade.Throw(prefab, slot.Position, slot.Rotation, Owner, direction * grenadesPushForce);
        (grenade.AllyGroup, grenade.SenderViewID) = (SenderAllyGroup, SenderViewID);
    }
}
