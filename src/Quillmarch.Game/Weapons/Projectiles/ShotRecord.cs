namespace Quillmarch.Game.Weapons;

/// <summary>All that a client needs to fly its own copy of a projectile. Every client builds it from the same message.</summary>
/// <param name="SpawnTime">When the shot was fired, on the network clock.</param>
/// <param name="IsOwnerClient">True on the one client whose copy applies the hits.</param>
public readonly record struct ShotRecord(Vector3 Position, Quaternion Rotation, double SpawnTime, bool IsOwnerClient)
{
    public int SenderAllyGroup { get; init; } = NetDamagable.NoGroup;

    /// <summary>The view that is credited with a hit.</summary>
    public int SenderViewID { get; init; } = NetBehaviour.NoView;

    public float Damage { get; init; }
    public float Push { get; init; }
    public WeaponPreset.AffectedPlayers AffectedPlayers { get; init; }

    /// <summary>The shooter, whom the projectile passes through.</summary>
    public NetDamagable? Owner { get; init; }

    public Gun? Gun { get; init; }

    /// <summary>The same shot, on behalf of a shooter: in its group, credited to it, and passing through it.</summary>
    public ShotRecord FiredBy(NetDamagable? owner) =>
        this with
        {
            Owner = owner,
            SenderAllyGroup = owner.OrNull()?.AllyGroup ?? NetDamagable.NoGroup,
            SenderViewID = owner.OrNull()?.ViewID ?? NetBehaviour.NoView,
        };
}
