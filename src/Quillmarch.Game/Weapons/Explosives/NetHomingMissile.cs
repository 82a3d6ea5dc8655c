/*
 * Flies on the owner's client in three steps a frame: UpdateMovement moves it, CheckForCollisions
 * tests the stretch just covered, and UpdateLifeTime ends it when its time is up. Beside that,
 * UpdateTargetsCoroutine looks for a target at intervals, and UpdateTargetTracking steers toward
 * it once the launch is over. A hit or old age leads to Die, whose RPC shows the blast on every
 * client and destroys the missile on the owner. The others ease toward the streamed position, and
 * each client keeps a trail of its own.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>
/// A missile that climbs, then turns toward the enemy most nearly ahead. Its owner flies it; the others follow its
/// position.
/// </summary>
public sealed class NetHomingMissile : NetBehaviour, IStreamed
{
    private static readonly LayerMask TargetLayers = LayerMask.Of(Layers.player, Layers.npc);

    public float speed = 30;
    public float positionLerpSpeed = 5;
    public float maxLifeTime = 5;

    /// <summary>How sharply it turns: the share of the remaining angle per second.</summary>
    public float trackLerpSpeed = 10;
    public float searchTargetsRange = 30;

    /// <summary>Degrees to either side of its heading.</summary>
    public float maxSearchAngle = 45;
    public LayerMask collideWithLayerMask;
    public float updateTargetsInterval = 1;

    /// <summary>Carries the <see cref="Explosion"/>, if the missile is to do harm.</summary>
    public Template? hitFXPrefab;
    public Template? trailFXPrefab;

    /// <summary>The upward speed by seconds of flight, until <see cref="launchTime"/>.</summary>
    public Curve launchCurve = new();
    public float launchTime = 1;
    public Vector3 targetCorrectionOffset = Vector3.Up;

    private readonly List<Collider> nearby = [];
    private readonly List<RayHit> hits = [];
    private BulletTrail? trailFX;
    private NetDamagable? target;
    private Vector3 lastFramePosition;
    private Vector3 lastNetworkedPosition;
    private float lifeTime;

    // The launcher sets these, on the owner only.
    public int allyGroup { get; set; } = NetDamagable.NoGroup;
    public int senderViewID { get; set; } = NoView;

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendVector3(stream, Transform.Position);
        else
            lastNetworkedPosition = NetPackHelper.RecieveVector3(stream);
    }

    protected override void OnWake()
    {
        base.OnWake();
        // Without this a follower would drift toward the world's origin until the first position
        // arrives.
        lastNetworkedPosition = Transform.Position;
    }

    protected override void OnStart()
    {
        // The trail is a pooled object of its own, moved by UpdateTrailFX, so it can stay and fade
        // after the missile is destroyed.
        if (trailFXPrefab is not null)
            trailFX = Pool.Spawn(trailFXPrefab, Transform.Position).Get<BulletTrail>();
        if (IsMine)
            StartRoutine(UpdateTargetsCoroutine());
    }

    protected override void OnUpdate()
    {
        if (IsMine)
        {
            UpdateMovement();
            // After a hit the life time isn't checked, so one frame can't send Die twice.
            if (CheckForCollisions())
                Die();
            else
                UpdateLifeTime();
        }
        else
        {
            UpdateNetworkedMovement();
        }

        UpdateTrailFX();
    }

    /// <summary>Also reached without an explosion, when the owner leaves the room.</summary>
    protected override void OnDestroy() => trailFX.OrNull()?.StartFade();

    private void UpdateMovement()
    {
        // Has to be taken before the move: CheckForCollisions casts its ray from here to the new
        // position.
        lastFramePosition = Transform.Position;
        float climb = 0;
        if (lifeTime > launchTime)
            UpdateTargetTracking();
        else
            climb = launchCurve.Evaluate(lifeTime);
        Transform.Position += (Transform.Forward * speed + Vector3.Up * climb) * Time.Delta;
    }

    private void UpdateLifeTime()
    {
        lifeTime += Time.Delta;
        if (lifeTime >= maxLifeTime)
            Die();
    }

    private void UpdateNetworkedMovement() =>
        Transform.Position = Mix.Lerp(Transform.Position, lastNetworkedPosition, positionLerpSpeed * Time.Delta);

    private void UpdateTrailFX() => trailFX.OrNull()?.Transform.Position = Transform.Position;

    private void UpdateTargetTracking()
    {
        if (!target.Exists() || target.IsDead)
        {
            target = null;
            return;
        }

        var desired = (target.Transform.Position + targetCorrectionOffset - Transform.Position).Normalized;
        // At 10, a frame of 0.02 seconds turns it by a fifth of the angle left: 90 degrees become
        // 72.
        Transform.Forward = Mix.Slerp(Transform.Forward, desired, trackLerpSpeed * Time.Delta);
    }

    /// <summary>Whether this frame's move met anything but allies and bare triggers.</summary>
    private bool CheckForCollisions()
    {
        var move = Transform.Position - lastFramePosition;
        if (move == Vector3.Zero)
            return false;

        // At 30 units a second a frame of 0.02 seconds covers 0.6 units; the ray catches thin
        // bodies within it that a test at the end point would miss.
        Physics.RaycastAll(lastFramePosition, move.Normalized, move.Length(), collideWithLayerMask, hits);
        foreach (var hit in hits)
        {
            bool isTangible = !hit.Collider.IsTrigger || hit.Collider.Get<NetProjectileHitbox>() is not null;
            // Something without a NetDamagable, such as a wall, yields null, which differs from
            // every group, so it stops the missile; allies are passed through.
            if (isTangible && hit.Collider.GetInParent<NetDamagable>()?.AllyGroup != allyGroup)
                return true;
        }

        return false;
    }

    private IEnumerator<Wait> UpdateTargetsCoroutine()
    {
        while (true)
        {
            // A living target is kept even when it leaves the range or the angle.
            if (!target.Exists() || target.IsDead)
                target = FindTarget();
            yield return Wait.Seconds(updateTargetsInterval);
        }
    }

    private NetDamagable? FindTarget()
    {
        NetDamagable? best = null;
        float bestAngle = maxSearchAngle;
        Physics.OverlapSphere(Transform.Position, searchTargetsRange, TargetLayers, nearby);
        foreach (var collider in nearby)
        {
            if (collider.Get<NetDamagable>() is not { } candidate || candidate.AllyGroup == allyGroup)
                continue;

            float angle = Vector3.Angle(
                Transform.Forward.Flat,
                (candidate.Transform.Position - Transform.Position).Flat
            );
            // The limit shrinks with each find: with 45 at first, angles of 40, 20 and 30 leave
            // the one at 20.
            if (angle <= bestAngle)
                (best, bestAngle) = (candidate, angle);
        }

        return best;
    }

    private void Die() => Send(RpcTarget.All, RPC_Die, Transform.Position);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_Die(Vector3 position)
    {
        // A follower lags several units behind, and would show the blast short of its victim.
        Transform.Position = lastNetworkedPosition = position;
        // Followers may still hold the default group and sender, which doesn't matter to them: the
        // explosion applies damage just where IsMine is true.
        Explosion.Spawn(hitFXPrefab, position, allyGroup, senderViewID, IsMine);
        if (IsMine)
            Network.Destroy(this);
    }
}
