namespace Quillmarch.Game.Weapons;

/// <summary>
/// The flying part of a shot. It is never networked: every client takes a copy from the pool and moves it by the time
/// since the shot, so all fly alike. All copies show effects; only the shooter's applies a hit.
/// </summary>
public class NetProjectile : Component
{
    private const float ThinnestSideRays = 0.01f;
    private const float ShortestTurningMoveSqr = 0.1f;
    private const float HitFXSetBack = 2;
    private const float HitMarkerScatter = 1.5f;

    public float speed = 10;
    public float maxLifeTime = 3;

    /// <summary>When above 0, the projectile stands still from this distance on.</summary>
    public float maxDistance = -1;
    public LayerMask collideWith;

    /// <summary>Above 0.01, two more rays run this far to either side along the world's x axis.</summary>
    public float collisionThickness;

    /// <summary>Spawned 2 units behind the place where the projectile ends; it may carry an <see cref="Explosion"/>.</summary>
    public Template? hitFXPrefab;
    public bool instantiateHitFXOnLifeEnd = true;
    public bool aligntHitFXToProjectile;
    public bool parentHitFXToHitObject;

    /// <summary>The hit marker, shown to the local player for its own hits.</summary>
    public Template? playerHitFXPrefab;

    /// <summary>Carries a <see cref="BulletTrail"/>.</summary>
    public Template? trailFXPrefab;

    /// <summary>Adds <see cref="verticalMovementModifier"/>, a height by seconds of flight, to the straight path.</summary>
    public bool applyModifiers;
    public Curve verticalMovementModifier = new();

    public List<BuffSeconds> buffsToAdd = [];
    public List<BuffedObjectDamageMultiplier> buffedObjectDamageMultipliers = [];

    private readonly List<RayHit> hits = [];
    private BulletTrail? trailFX;
    private SoundsContainer? _soundsContainer;
    private ParticleEmitter? particles;
    private Vector3 _lastFramePosition;
    private Vector3 direction = Vector3.Forward;
    private bool _isActive;

    public WeaponPreset.AffectedPlayers AffectedPlayers => Shot.AffectedPlayers;
    public double SpawnTime => Shot.SpawnTime;
    public Vector3 SpawnPosition => Shot.Position;
    public float PushAmount => Shot.Push;
    public int SenderAllyGroup => Shot.SenderAllyGroup;
    public int SenderViewID => Shot.SenderViewID;
    public bool IsOwnerClient => Shot.IsOwnerClient;
    public Gun? Gun => Shot.Gun.OrNull();
    public NetDamagable? Owner => Shot.Owner.OrNull();
    public float DamageAmount { get; protected set; }

    protected ShotRecord Shot { get; private set; }

    private double LifeTime => Network.NetworkTime - SpawnTime;

    /// <summary>Every client calls this for itself. A late copy may have hit something by the time it returns.</summary>
    public static NetProjectile SpawnNewProjectile(Template projectilePrefab, in ShotRecord shot)
    {
        var projectile = App.Engine.Pool.Spawn(projectilePrefab, shot.Position, shot.Rotation).Require<NetProjectile>();
        projectile.Shot = shot;
        projectile.DamageAmount = shot.Damage;
        projectile.OnAfterSpawn();
        return projectile;
    }

    public bool CanDamagableBeAffected(NetDamagable? damagable) =>
        AffectedPlayers == WeaponPreset.AffectedPlayers.all
        || damagable.Exists() && damagable.BelongsToAffectedPlayers(AffectedPlayers, SenderAllyGroup);

    protected override void OnWake()
    {
        _soundsContainer = Get<SoundsContainer>();
        particles = Get<ParticleEmitter>();
    }

    protected override void OnSpawned() => _isActive = false;

    /// <summary>Runs once the shot's record is in place.</summary>
    protected virtual void OnAfterSpawn()
    {
        _isActive = true;
        direction = Transform.Forward;
        trailFX = trailFXPrefab is null ? null : Pool.Spawn(trailFXPrefab, SpawnPosition).Get<BulletTrail>();
        if (!IsOwnerClient)
            CatchUp();
        if (_isActive)
            particles?.Emitting = true;
    }

    protected override void OnUpdate()
    {
        if (!_isActive)
            return;

        // Two clients' estimates of the room's clock may differ by more than a message takes.
        float lifeTime = (float)LifeTime;
        if (lifeTime < 0)
            Log.Warning("NetProjectileLifeTime is less than zero!");

        Fly(lifeTime);
        if (lifeTime > maxLifeTime)
            Die(null);
        else
            CheckCollisions();
        MoveTrail();
    }

    /// <summary>Runs on every client; the base applies damage, push and effects on the shooter's.</summary>
    protected virtual void OnHitboxHit(NetProjectileHitbox hitbox, in RayHit hit)
    {
        if (!IsOwnerClient)
            return;

        if (hitbox.Damagable.OrNull() is { } target && target.AllyGroup != SenderAllyGroup)
        {
            float damage = DamageAmount * DamageMultiplierByBuff.For(buffedObjectDamageMultipliers, hitbox.Buffable);
            target.TakeDamage(damage, SenderAllyGroup, SenderViewID);
        }

        if (PushAmount > 0)
            hitbox.Pushable?.Push(Transform.Forward * PushAmount, SenderViewID);
        if (hitbox.Buffable.Exists())
            ChangeBuffs(hitbox.Buffable);
        if (Owner.IsLocalPlayerGameObject())
            Show(playerHitFXPrefab, hit.Point + Random.InsideUnitSphere * HitMarkerScatter);
    }

    protected virtual void OnHitObstacle(in RayHit hit) { }

    /// <param name="hitTransform">What was hit; null when the time ran out.</param>
    protected virtual void Die(Transform? hitTransform)
    {
        _isActive = false;
        if (hitFXPrefab is not null && (instantiateHitFXOnLifeEnd || hitTransform is not null))
            SpawnHitFX(hitFXPrefab, hitTransform);

        MoveTrail();
        trailFX.OrNull()?.StartFade();
        trailFX = null;
        _soundsContainer?.PlayRandomClip("HitObstacle", 1);
        particles?.Emitting = false;
        Pool.Despawn(Object, particles?.Lifetime.Max ?? 0);
    }

    /// <summary>Whether the projectile flies within some degrees of the way the target faces.</summary>
    protected bool ComesFromBehind(NetDamagable target, float maxAngle) =>
        Vector3.Angle(target.Transform.Forward, Transform.Forward) < maxAngle;

    protected void Show(Template? effect, Vector3 position)
    {
        if (effect is not null)
            Pool.Spawn(effect, position);
    }

    /// <summary>The message took a while, so the path flown in the meantime is tested at once.</summary>
    private void CatchUp()
    {
        _lastFramePosition = SpawnPosition;
        Transform.Position = SpawnPosition + direction * (float)(LifeTime * speed);
        CheckCollisions();
        MoveTrail();
    }

    private void Fly(float lifeTime)
    {
        float distance = maxDistance > 0 ? Math.Clamp(lifeTime * speed, 0, maxDistance) : lifeTime * speed;
        var position = SpawnPosition + direction * distance;
        if (applyModifiers)
            position.Y += verticalMovementModifier.Evaluate(lifeTime);

        _lastFramePosition = Transform.Position;
        Transform.Position = position;
        if (Vector3.DistanceSquared(position, _lastFramePosition) >= ShortestTurningMoveSqr)
            Transform.Forward = position - _lastFramePosition;
    }

    private void MoveTrail() => trailFX.OrNull()?.Transform.Position = Transform.Position;

    private void CheckCollisions()
    {
        var move = Transform.Position - _lastFramePosition;
        var side = Vector3.Right * collisionThickness;
        if (move == Vector3.Zero || Strike(_lastFramePosition, move) || collisionThickness <= ThinnestSideRays)
            return;
        if (!Strike(_lastFramePosition + side, move))
            Strike(_lastFramePosition - side, move);
    }

    /// <summary>Ends the projectile at the first thing on a segment that it does not pass through, if there is one.</summary>
    private bool Strike(Vector3 start, Vector3 move)
    {
        Physics.RaycastAll(start, move.Normalized, move.Length(), collideWith, hits);
        foreach (var hit in hits)
        {
            var hitbox = hit.Collider.Get<NetProjectileHitbox>();
            if (hitbox is null ? hit.Collider.IsTrigger : Spares(hitbox.Bearer ?? hitbox.Damagable))
                continue;

            Transform.Position = hit.Point;
            if (hitbox is null)
            {
                OnHitObstacle(hit);
            }
            else
            {
                OnHitboxHit(hitbox, hit);
                hitbox.OnProjectileHit(this, hit);
            }

            Die(hit.Collider.Transform);
            return true;
        }

        return false;
    }

    private bool Spares(NetDamagable? target) =>
        target.Exists() && (target == Owner || !CanDamagableBeAffected(target));

    private void ChangeBuffs(NetBuffable target)
    {
        foreach (var entry in buffsToAdd)
        {
            if (entry.seconds > 0)
                target.AddBuff(entry.buff, entry.seconds, SenderViewID);
            else if (entry.seconds < 0)
                target.RemoveBuff(entry.buff, -entry.seconds, NetBehaviour.NoView);
        }
    }

    private void SpawnHitFX(Template prefab, Transform? hitTransform)
    {
        var rotation = aligntHitFXToProjectile ? Transform.Rotation : Quaternion.Identity;
        var effect = Pool.Spawn(prefab, Transform.Position - Transform.Forward * HitFXSetBack, rotation);
        if (parentHitFXToHitObject && hitTransform.Exists())
            effect.Transform.SetParent(hitTransform);
        effect.Get<Explosion>()?.SetSender(SenderAllyGroup, SenderViewID, IsOwnerClient);
    }

    public sealed class BuffedObjectDamageMultiplier : DamageMultiplierByBuff;

    public sealed class TaggedObjectDamageMultiplier : DamageMultiplierByTag;
}
