namespace Quillmarch.Game.Modes;

/// <summary>The crown, which anyone may wear. Left where nobody could fetch it, it returns to where the map put it.</summary>
public sealed class NetHTKCrown : NetCarriedObjective
{
    private const float FollowSpeed = 5;
    private const float NoticeSeconds = 3;

    public static readonly Signal<NetPlayer?> OnCarrierChangedEvent = new();

    public float minTimeBetweenCrownPickUps = 1;
    public SoundClip? takenClip;
    public SoundClip? droppedClip;

    /// <summary>What helps others to find it, and would only be in the way of its wearer.</summary>
    public SceneObject? beacon;

    private Vector3 restPosition;

    public static NetHTKCrown? Instance
    {
        get => field.OrNull();
        private set;
    }

    protected override float PickUpDelay => minTimeBetweenCrownPickUps;
    protected override Vector3 Home => restPosition;

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;

        // Not at the start, by when a joiner may have been told where it lies now.
        restPosition = Transform.Position;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Carrier is not null)
            return;

        Settle(FollowSpeed * Time.Delta);
        if (NetHTKManager.instance?.IsOutsideSafeArea(Transform.Position) == true)
            Reset();
    }

    protected override void OnLateUpdate()
    {
        if (Carrier is not { } carrier)
            return;

        Transform.Position = carrier.Transform.Position + carriedOffset.Value;
        TurnTowards(Quaternion.LookRotation(carrier.Transform.Forward));
    }

    protected override void OnTriggerEnter(Collider other) => OfferTo(other.FindTouchingPlayer());

    /// <summary>Not on entry, which it may make on its wearer's head.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (IsMine && Carrier is null && other.Object.GetInParent<InstaKillZone>() is not null)
            Reset();
    }

    protected override void OnCarrierChanged(NetPlayer? newCarrier)
    {
        OnCarrierChangedEvent.Raise(newCarrier);
        beacon?.SetActive(newCarrier is not { IsLocalPlayer: true });
        AudioManager.Play2D(newCarrier is null ? droppedClip : takenClip);

        var (text, color) = newCarrier is null
            ? ("GameModes.HTK.CrownDroppedNotification".Localize(), Color.Yellow)
            : (
                newCarrier.NickName + "GameModes.HTK.CrownTakenNotification".Localize(),
                Teams.ColorOf(newCarrier.Damagable.AllyGroup)
            );
        NetInGameUI.ShowNotification(text, color, NoticeSeconds, playSound: true);
    }
}
