namespace Quillmarch.Game.Vehicle;

/// <summary>
/// A timed status effect, as a networked object of its own that follows its victim. The victim's authority owns it and
/// counts it down; the others show a smoothed copy.
/// </summary>
[NamedByTemplate]
public class NetBuff : NetBehaviour, IHaveID, IStreamed
{
    private const float SlowestDecay = 0.1f;
    private const float SmoothingRate = 5;

    /// <summary>Raised on the effect's owner.</summary>
    public static readonly Signal<NetBuff> OnAddedEvent = new();

    /// <summary>Raised on the effect's owner.</summary>
    public static readonly Signal<NetBuff> OnRemovedEvent = new();

    public string id = "";

    /// <summary>Only objects with this tag can get the effect.</summary>
    public ScriptableTag requiredTargetTag = null!;

    public Sign sign;

    /// <summary>The victim's statistic that speeds the decay: 100 doubles it.</summary>
    public PlayerStatType? statTypeThatModifiesBuffSpeed;

    public Sprite? sprite;
    public float maxDurationInSeconds = 10;

    /// <summary>What the victim says, again and again, with a pause between the two delays.</summary>
    public string phraseToSayWhenAffected = "";

    public float phraseToSayMinDelay = 1;
    public float phraseToSayMaxDelay = 3;

    private PlayerStat? playerStatTimeModifier;
    private float lastNetworkedSecondsLeft;
    private bool isRunning;

    public enum Sign
    {
        Neutral,
        Positive,
        Negative,
    }

    public string ID => id;
    public NetBuffable? affectedBuffable { get; private set; }
    public int senderViewID { get; private set; } = NoView;
    public bool IsSelfBuff { get; private set; }

    /// <summary>False once the effect has been finished.</summary>
    public bool isActive { get; private set; } = true;

    /// <summary>Seconds of the effect used up in a second.</summary>
    public float decaySpeedMultiplier { get; private set; } = 1;

    public float lastSecondsLeftChange { get; private set; }

    public float SecondsLeft
    {
        get;
        private set
        {
            value = Math.Clamp(value, 0, maxDurationInSeconds);
            if (value == field)
                return;
            lastSecondsLeftChange = value - field;
            field = value;
        }
    }

    public float DurationFactor => SecondsLeft / (maxDurationInSeconds * decaySpeedMultiplier);

    protected bool HasTimeLeft => SecondsLeft > 0.01f;

    public float FactorToSeconds(float factor) => maxDurationInSeconds * factor;

    /// <summary>Asked of the template's prototype, before any effect is made.</summary>
    public virtual bool IsBuffableApplicable(NetBuffable buffable) => buffable.HasTag(requiredTargetTag);

    public void Init(string ID, NetBuffable buffable, int senderViewID, float secondsLeft)
    {
        if (!IsMine)
            return;

        playerStatTimeModifier = buffable
            .Get<PlayerStats>()
            ?.GetStatByType(statTypeThatModifiesBuffSpeed, createIfDoesntExist: false);
        Send(RpcTarget.Others, RPC_Init, ID, buffable.View.Id, senderViewID, secondsLeft);
        Begin(buffable, senderViewID, secondsLeft);
        OnAddedEvent.Raise(this);
    }

    public void Add(float secondsToAdd)
    {
        if (IsMine)
            SecondsLeft += secondsToAdd;
    }

    public void Finish()
    {
        if (!IsMine || !isActive)
            return;

        End();
        Send(RpcTarget.Others, RPC_OnEnd);
        OnRemovedEvent.Raise(this);
        Network.Destroy(this);
    }

    public virtual void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendFloat(stream, SecondsLeft);
        else
            lastNetworkedSecondsLeft = NetPackHelper.RecieveFloat(stream);
    }

    /// <summary>Runs on every client when the effect takes hold; the victim exists.</summary>
    protected virtual void OnBuffStart(NetBuffable victim) { }

    /// <summary>Runs each frame on the owner, while the victim is alive.</summary>
    protected virtual void OnBuffUpdate(NetBuffable victim) { }

    /// <summary>Runs once on every client where the effect took hold. The victim may be gone.</summary>
    protected virtual void OnEnd() { }

    protected override void OnUpdate()
    {
        if (!isActive)
            return;

        if (!IsMine)
        {
            SecondsLeft = Mix.Lerp(SecondsLeft - Time.Delta, lastNetworkedSecondsLeft, SmoothingRate * Time.Delta);
            return;
        }

        if (!affectedBuffable.Exists() || !affectedBuffable.Object.ActiveInHierarchy || SecondsLeft <= 0)
        {
            Finish();
            return;
        }

        OnBuffUpdate(affectedBuffable);
        decaySpeedMultiplier = MathF.Max(1 + (playerStatTimeModifier?.Value ?? 0) / 100, SlowestDecay);
        SecondsLeft -= decaySpeedMultiplier * Time.Delta;
    }

    protected override void OnLateUpdate()
    {
        if (affectedBuffable.Exists())
            Transform.Position = affectedBuffable.Transform.Position;
    }

    /// <summary>An effect on a bot goes with the master who owned it, and must not leave the bot frozen.</summary>
    protected override void OnDestroy()
    {
        End();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        if (IsMine && isActive && affectedBuffable.Exists())
            Send(player, RPC_Init, ID, affectedBuffable.View.Id, senderViewID, SecondsLeft);
    }

    private void Begin(NetBuffable victim, int sender, float secondsLeft)
    {
        isRunning = true;
        affectedBuffable = victim;
        senderViewID = sender;
        IsSelfBuff = sender == victim.View.Id;
        SecondsLeft = secondsLeft;
        lastNetworkedSecondsLeft = SecondsLeft;
        lastSecondsLeftChange = 0;
        if (phraseToSayWhenAffected != "" && victim.TryGet(out CharacterVoice? voice))
            StartRoutine(Complain(voice));
        OnBuffStart(victim);
    }

    private void End()
    {
        isActive = false;
        if (!isRunning)
            return;

        isRunning = false;
        OnEnd();
    }

    private IEnumerator<Wait> Complain(CharacterVoice voice)
    {
        while (voice.Exists())
        {
            voice.Say(phraseToSayWhenAffected, interruptAlreadyPlaying: false);
            yield return Wait.Seconds(Random.Range(phraseToSayMinDelay, phraseToSayMaxDelay));
        }
    }

    /// <summary>Only a victim's own authority can put an effect on it.</summary>
    [RemoteCall(From = Sender.Authority)]
    private void RPC_Init(string ID, int affectedViewID, int senderViewID, float secondsLeft)
    {
        if (isRunning || Network.FindView(affectedViewID)?.GetInParent<NetBuffable>() is not { } victim)
            return;
        if (victim.View.IsRoomObject ? CurrentCall.IsFromMaster : victim.View.Owner == View.Owner)
            Begin(victim, senderViewID, secondsLeft);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_OnEnd() => End();
}
