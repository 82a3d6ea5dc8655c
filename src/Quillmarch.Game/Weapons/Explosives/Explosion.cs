namespace Quillmarch.Game.Weapons;

/// <summary>
/// The area effect of everything that blows up. Every client spawns one and shows it; only the client that owns the
/// exploding thing applies it, so each target is hit once. It goes off at the end of the frame of its spawn.
/// </summary>
public class Explosion : Component
{
    private const float DespawnDelay = 0.1f;

    public LayerMask affectedLayers;
    public float radius = 5;

    /// <summary>A character is moved about a tenth of this.</summary>
    public float pushForce = 10000;

    /// <summary>The damage at <see cref="radius"/> and beyond.</summary>
    public float minDamage;

    /// <summary>The damage at the centre.</summary>
    public float maxDamage = 10;
    public bool autoDespawn = true;

    /// <summary>The sender is hit too, although it belongs to the group that is spared.</summary>
    public bool applyDamageToSender;
    public float selfDamageMultiplier = 1;
    public int dontAffectAllyGroup = NetDamagable.NoGroup;
    public Template? FXPrefab;
    public List<BuffSeconds> buffsToAdd = [];

    private readonly List<Collider> colliders = [];
    private readonly HashSet<NetDamagable> damaged = [];
    private readonly HashSet<NetBuffable> buffed = [];
    private readonly HashSet<IPushable> pushed = [];

    public int SenderViewID { get; set; } = NetBehaviour.NoView;
    public bool IsOwnerClient { get; set; }

    /// <summary>Call on every client. The instance is pooled, so a tunable written to it stays for its later uses.</summary>
    /// <param name="allyGroup">The group that is spared.</param>
    /// <param name="isOwnerClient">True on exactly one client of the room.</param>
    public static Explosion? Spawn(
        Template? prefab,
        Vector3 position,
        int allyGroup,
        int senderViewID,
        bool isOwnerClient
    )
    {
        var explosion = prefab is null ? null : App.Engine.Pool.Spawn(prefab, position).Get<Explosion>();
        explosion?.SetSender(allyGroup, senderViewID, isOwnerClient);
        return explosion;
    }

    public void SetSender(int allyGroup, int senderViewID, bool isOwnerClient) =>
        (dontAffectAllyGroup, SenderViewID, IsOwnerClient) = (allyGroup, senderViewID, isOwnerClient);

    protected override void OnSpawned() => StartRoutine(GoOff());

    private IEnumerator<Wait> GoOff()
    {
        yield return Wait.EndOfFrame;
        if (IsOwnerClient)
            ApplyExplosion();
        ObjectSpawner.SpawnAtTransform(FXPrefab, Transform, parent: false);
        if (autoDespawn)
            Pool.Despawn(Object, DespawnDelay);
    }

    private void ApplyExplosion()
    {
        Physics.OverlapSphere(Transform.Position, radius, affectedLayers, colliders);
        foreach (var collider in colliders)
        {
            if (collider.GetInParent<NetDamagable>() is { } damagable)
            {
                if (!IsDamagableApplicable(damagable))
                    continue;
                if (damaged.Add(damagable))
                    ApplyDamage(damagable);
            }

            if (collider.GetInParent<NetBuffable>() is { } buffable && buffed.Add(buffable))
                AddBuffs(buffable);
            if (collider.GetInParent<IPushable>() is { } pushable && pushed.Add(pushable))
                ApplyPush(pushable, (collider.Transform.Position - Transform.Position).Normalized);
        }

        damaged.Clear();
        buffed.Clear();
        pushed.Clear();
    }

    private bool IsDamagableApplicable(NetDamagable damagable) =>
        dontAffectAllyGroup == NetDamagable.NoGroup
        || dontAffectAllyGroup != damagable.AllyGroup
        || applyDamageToSender && damagable.ViewID == SenderViewID;

    private void ApplyDamage(NetDamagable damagable)
    {
        float distance = Vector3.Distance(damagable.Center, Transform.Position);
        float damage = Mix.Lerp(maxDamage, minDamage, Mix.InverseLerp(0, radius, distance));
        if (damagable.ViewID == SenderViewID)
            damage *= selfDamageMultiplier;
        damagable.TakeDamage(damage, dontAffectAllyGroup, SenderViewID, friendlyFire: applyDamageToSender);
    }

    private void AddBuffs(NetBuffable buffable)
    {
        foreach (var entry in buffsToAdd)
        {
            if (entry.seconds > 0)
                buffable.AddBuff(entry.buff, entry.seconds, SenderViewID);
        }
    }

    private void ApplyPush(IPushable pushable, Vector3 pushDirection) =>
        pushable.Push(pushDirection * pushForce, SenderViewID);
}
