/*
 * The authority decides everything that happens to the bomb: it carries it along with a moving
 * platform, removes it once its owner is gone, and sends the explosion. Other clients ease toward
 * the position that arrives through OnSerializeState. Explode sends RPC_Explode to all, whereupon
 * each client spawns an explosion of its own and the authority destroys the bomb. The colour is
 * chosen at the start and again on a change of ally group.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>
/// A charge stuck to a surface. It goes off on its launcher's command or when an enemy trips its sensor, can be shot
/// down, and vanishes when its placer dies.
/// </summary>
public sealed class NetStickyBomb : NetDamagable, IStreamed
{
    /// <summary>
    /// The share of the remaining distance covered per second: with a frame of 0.02 s, a remote
    /// bomb moves 0.02 * 5, a tenth of the way.
    /// </summary>
    private const float FollowSpeed = 5;

    /// <summary>On every client, a frame after the bomb starts.</summary>
    public static readonly Signal<NetStickyBomb> OnStickyBombSpawnedEvent = new();
    /// <summary>
    /// Raised whenever the component is disabled, so also when the bomb vanishes without exploding.
    /// </summary>
    public static readonly Signal<NetStickyBomb> OnStickyBombDespawnedEvent = new();

    public Color teamMatchBlueColor = Color.Blue;
    public Color teamMatchRedColor = Color.Red;
    public Color nonTeamMatchMyColor = Color.Green;
    public Color nonTeamMatchEnemyColor = Color.Red;

    /// <summary>Its values are overwritten with the bomb's, so nothing else may use this template.</summary>
    public Template? explosionPrefab;

    private Material? bombMaterial;
    private Vector3 lastNetworkedPosition;
    private bool hasExploded;

    // The shot that places the bomb sets these, on the owner only.
    public NetDamagable? owner { get; set; }
    public bool isOwnerClient { get; set; }
    public MovablePlatform? movablePlatform { get; set; }

    // The launcher sets these, likewise.
    public bool proximitySensor { get; set; }
    public float ExplosionRange { get; set; } = 5;
    public float ExplosionDamage { get; set; } = 5;
    public float ExplosionPush { get; set; } = 5;
    public float ExplosionSelfDamageMultiplier { get; set; } = 0.5f;
    public SphereCollider ProximitySensorTrigger { get; private set; } = null!;

    public void Explode()
    {
        if (!IsMine || hasExploded || View.IsGone)
            return;

        // Set before the message goes out, so that a second trigger before the bomb is destroyed
        // sends no second explosion.
        hasExploded = true;
        Send(RpcTarget.All, RPC_Explode);
    }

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
        ProximitySensorTrigger = Require<SphereCollider>();
        // Otherwise a remote bomb would glide toward the world origin until the first streamed
        // position arrives.
        lastNetworkedPosition = Transform.Position;
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);
        WhileEnabled(OnAllyGroupChangedEvent, OnAllyGroupChanged);
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Fetched before the colour is chosen. A group change that comes earlier finds no material
        // yet, and the call below makes up for it.
        bombMaterial = GetInChildren<ModelRenderer>()?.OwnMaterial;
        ChooseAndSetColor();
        After(0, () => OnStickyBombSpawnedEvent.Raise(this));
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
        {
            Transform.Position = Mix.Lerp(Transform.Position, lastNetworkedPosition, Time.Delta * FollowSpeed);
            return;
        }

        if (movablePlatform.Exists())
            Transform.Position += movablePlatform.Velocity * Time.Delta;
        // An unset owner counts as gone, so it must be assigned before the authority's first
        // update or the bomb disappears at once.
        if (!owner.Exists() || owner.IsDead)
            Network.Destroy(this);
    }

    protected override void OnDisable() => OnStickyBombDespawnedEvent.Raise(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (proximitySensor && other.Get<NetDamagable>() is { } damagable && IsEnemy(damagable))
            Explode();
    }

    private void OnMatchStateChanged(NetMatchManager.MatchState state)
    {
        // Entering Playing clears bombs placed before it, without an explosion.
        if (IsMine && state == NetMatchManager.MatchState.Playing)
            Network.Destroy(this);
    }

    /// <summary>A late joiner learns the group only after the bomb has started.</summary>
    private void OnAllyGroupChanged(NetDamagable changed, int allyGroup)
    {
        if (changed == this)
            ChooseAndSetColor();
    }

    private void ChooseAndSetColor() =>
        BombTint.Apply(
            bombMaterial,
            AllyGroup,
            teamMatchBlueColor,
            teamMatchRedColor,
            nonTeamMatchMyColor,
            nonTeamMatchEnemyColor
        );

    [RemoteCall(From = Sender.Authority)]
    private void RPC_Explode()
    {
        // The owner is known only where the bomb was placed; other clients pass NoView.
        int senderViewID = owner.OrNull()?.ViewID ?? NoView;
        if (
            Explosion.Spawn(explosionPrefab, Transform.Position, AllyGroup, senderViewID, isOwnerClient) is
            { } explosion
        )
        {
            explosion.radius = ExplosionRange;
            explosion.minDamage = explosion.maxDamage = ExplosionDamage;
            explosion.pushForce = ExplosionPush;
            explosion.selfDamageMultiplier = ExplosionSelfDamageMultiplier;
        }

        // Comes last, because the explosion takes its position and group from the bomb.
        if (IsMine)
            Network.Destroy(this);
    }
}
