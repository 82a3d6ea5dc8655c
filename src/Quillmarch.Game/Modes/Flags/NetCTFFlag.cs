/*
 * Runs one flag of a capture-the-flag match. OnTriggerEnter, on the flag's authority, offers the
 * flag to enemy players who touch it and raises a capture when it is carried into the other side's
 * base. OnUpdate works out IsDropped from the carrier and the base trigger, and resets a flag
 * whose return time has run out. OnLateUpdate places, turns and animates it once the carrier has
 * moved. The static blueFlag and redFlag are set in OnWake, so OurFlag, EnemyFlag and Of give
 * nothing before that.
 */
namespace Quillmarch.Game.Modes;

/// <summary>A team's flag. Enemies take it to their base to score; dropped, it goes home by itself after a while.</summary>
public sealed class NetCTFFlag : NetCarriedObjective
{
    private const float FollowSpeed = 3;
    private const float RestYaw = 270;

    public static readonly Signal<NetCTFFlag, NetPlayer?> OnCarrierChangedEvent = new();
    public static readonly Signal<NetCTFFlag, bool> OnIsDroppedChangedEvent = new();

    public int allyGroup = NetDamagable.NoGroup;
    public float minTimeBetweenFlagPickUps = 0.5f;

    /// <summary>Shown while it is dropped.</summary>
    public new SceneObject? UI;

    public Picture? returnFlagBar;

    private Animator? animator;

    public static NetCTFFlag? blueFlag
    {
        get => field.OrNull();
        private set;
    }

    public static NetCTFFlag? redFlag
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>Null without a local character.</summary>
    public static NetCTFFlag? OurFlag => NetPlayer.LocalPlayer is { } player ? Of(player.Damagable.AllyGroup) : null;

    /// <inheritdoc cref="OurFlag" />
    public static NetCTFFlag? EnemyFlag =>
        NetPlayer.LocalPlayer is { } player ? Of(Teams.Opposite(player.Damagable.AllyGroup)) : null;

    public NetCTFBase? OurBase => NetCTFBase.Of(allyGroup);
    public NetCTFBase? EnemyBase => NetCTFBase.Of(Teams.Opposite(allyGroup));
    /// <summary>
    /// False when there is no base for this side, so an uncarried flag then counts as dropped
    /// wherever it lies.
    /// </summary>
    public bool isInsideOurBaseTrigger => OurBase?.Contains(Transform.Position) == true;

    /// <summary>Whether it lies away from its base.</summary>
    public bool IsDropped
    {
        get;
        private set
        {
            if (!Change(ref field, value))
                return;

            // OnUpdate works out IsDropped locally, but only the authority stamps the time, so
            // that clients count the return from one shared moment. The stamp is also renewed when
            // the flag stops being dropped.
            if (IsMine)
                Send(RpcTarget.All, RPC_SyncFlagDroppedTime, Network.NetworkTime);
            OnIsDroppedChangedEvent.Raise(this, value);
        }
    }

    /// <summary>When <see cref="IsDropped"/> last changed, on the network clock.</summary>
    public double FlagDroppedTime { get; private set; }

    protected override float PickUpDelay => minTimeBetweenFlagPickUps;
    /// <summary>
    /// Falls back to the flag's own position when its base does not exist.
    /// </summary>
    protected override Vector3 Home => (OurBase?.Transform ?? Transform).Position;

    /// <summary>The share of the return time that has passed since the drop.</summary>
    private float ReturnFactor =>
        NetCTFManager.instance is { } mode ? (float)((Network.NetworkTime - FlagDroppedTime) / mode.flagReturnTime) : 0;

    /// <summary>
    /// Any group but blue gives the red flag, NoGroup included; OnWake registers flags by the same
    /// rule.
    /// </summary>
    public static NetCTFFlag? Of(int allyGroup) => allyGroup == Teams.Blue ? blueFlag : redFlag;

    protected override void OnWake()
    {
        base.OnWake();
        animator = Object.GetInChildren<Animator>();
        if (allyGroup == Teams.Blue)
            blueFlag = this;
        else
            redFlag = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetDamagable.OnDeathEvent, OnDeath);
        WhileEnabled(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);
        WhileEnabled(NetPlayer.OnInInRespawnZoneChanged, OnInRespawnZoneChanged);
    }

    protected override void OnStart() => Reset();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Worked out anew at each update from the carrier and the position, so no pick-up or drop
        // code has to set it.
        IsDropped = Carrier is null && !isInsideOurBaseTrigger;
        if (IsDropped && ReturnFactor >= 1)
            Reset();
    }

    protected override void OnLateUpdate()
    {
        var velocity = Vector3.Zero;
        if (Carrier is { } carrier)
        {
            velocity = carrier.Movable.velocity;
            Transform.Position = carrier.Transform.TransformPoint(carriedOffset.Value);
            // Turns only above a horizontal speed of 0.1 (0.01 squared), because a direction of
            // almost no length gives no usable rotation.
            if (velocity.Flat.LengthSquared() > 0.01f)
                TurnTowards(Quaternion.LookRotation(velocity.Flat));
        }
        else
        {
            Settle(FollowSpeed * Time.UnscaledDelta);
            TurnTowards(Quaternion.Euler(0, RestYaw, 0));
        }

        animator?.SetFloat(AnimatorHash.speed, velocity.Length());
        UI?.SetActive(IsDropped);
        if (IsDropped)
            returnFlagBar?.Fill = Mix.Clamp01(ReturnFactor);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsMine)
            return;

        // A carrier who enters the flag's own base does not score: the base reached must belong to
        // another group.
        if (Carrier is not null && other.TryGet(out NetCTFBase? reached) && reached.allyGroup != allyGroup)
        {
            // Must come before Reset, because the event reads the scorer's view from Carrier.
            RaiseFlagCapturedNetEvent();
            Reset();
        }
        else if (other.FindTouchingPlayer() is { } player && player.Damagable.AllyGroup != allyGroup)
        {
            OfferTo(player);
        }
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        // Without the stamp a joiner would count from time 0: at network time 100 a fresh drop
        // would have a factor of about 6.7 and look overdue.
        Publish(RPC_SyncFlagDroppedTime, FlagDroppedTime, player);
    }

    protected override void OnCarrierChanged(NetPlayer? newCarrier) => OnCarrierChangedEvent.Raise(this, newCarrier);

    /// <summary>
    /// Carries the group of the flag that was taken, not of the side that scores; the receiver
    /// derives the scorers as the opposite side.
    /// </summary>
    private void RaiseFlagCapturedNetEvent() => NetEvents.Raise(new FlagCaptured(allyGroup, Carrier?.ViewID ?? NoView));

    private void OnDeath(NetDamagable dead)
    {
        if (IsMine)
            DropIfCarriedBy(dead);
    }

    /// <summary>
    /// The rightful carrier of a blue flag is red, so hearing "red" again changes nothing, while a
    /// move to blue or to no group drops the flag.
    /// </summary>
    private void OnAllyGroupChanged(NetDamagable changed, int group)
    {
        // A joiner hears of everyone's team anew, which is no change of sides.
        if (group != Teams.Opposite(allyGroup))
            DropIfCarriedBy(changed);
    }

    /// <summary>
    /// Only entering matters: a flag cannot be kept in a respawn zone, and leaving one needs no
    /// action.
    /// </summary>
    private void OnInRespawnZoneChanged(NetPlayer player, bool isInside)
    {
        if (isInside)
            DropIfCarriedBy(player);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncFlagDroppedTime(double time) => FlagDroppedTime = time;
}
