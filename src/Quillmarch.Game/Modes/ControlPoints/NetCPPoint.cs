namespace Quillmarch.Game.Modes;

/// <summary>
/// A control point: a trigger volume that a team takes by standing in it unopposed. The master decides, and
/// <see cref="NetCPPointLooks"/> shows the result.
/// </summary>
public sealed class NetCPPoint : NetBehaviour, IStreamed
{
    public enum CaptureState
    {
        /// <summary>Nothing moves: it is empty, locked or contested.</summary>
        idle,
        capture,

        /// <summary>An abandoned capture is running back.</summary>
        cooldown,
    }

    private const float FollowSpeed = 3;

    /// <summary>Raised on every client when a point's owner changes.</summary>
    public static readonly Signal<NetCPPoint> OnPointCapturedEvent = new();

    /// <summary>Seconds that a capture takes at the full rate.</summary>
    public float captureTime = 5;

    /// <summary>Seconds in which a whole capture runs back.</summary>
    public float cooldownTime = 10;

    /// <summary>How many attackers give the full rate, unless their team is smaller than that.</summary>
    public float maxPlayersToCapturePoint = 3;

    public Label? pointIDText;

    /// <summary>The round that bots walk while they take or hold it.</summary>
    public List<Transform> npcPathPoints = [];

    private readonly List<NetPlayer> playersOnPoint = [];

    [Authored]
    private int _allyGroup = NetDamagable.NoGroup;

    private int attackersCount;
    private float lastNetworkedCaptureFactor;

    /// <summary>The owner; -1 while it is neutral.</summary>
    public int AllyGroup
    {
        get => _allyGroup;
        set
        {
            if (!Change(ref _allyGroup, value))
                return;

            // Before the event, which may end the match.
            Publish(RPC_SyncAllyGroup, value);
            CaptureFactor = lastNetworkedCaptureFactor = 0;
            UpdatePointState();
            OnPointCapturedEvent.Raise(this);
        }
    }

    public CaptureState CurrentCaptureState
    {
        get;
        private set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncCaptureState, value);
        }
    }

    /// <summary>The side whose capture runs, or ran last.</summary>
    public int AttackersAllyGroup
    {
        get;
        private set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncAttackersAllyGroup, value);
        }
    } = NetDamagable.NoGroup;

    public float CaptureFactor { get; private set; }
    public bool IsLockedForBlue { get; private set; }
    public bool IsLockedForRed { get; private set; }
    public bool IsNeutral => AllyGroup == NetDamagable.NoGroup;

    /// <summary>True also while there is no local character.</summary>
    public bool IsLockedForLocalPlayer =>
        NetPlayer.LocalPlayer is not { } player || IsLockedFor(player.Damagable.AllyGroup);

    private bool IsDeciding => IsMine && NetGameModeManager.IsPlaying;

    public bool IsLockedFor(int allyGroup) => allyGroup == Teams.Blue ? IsLockedForBlue : IsLockedForRed;

    /// <summary>Does nothing but on the master.</summary>
    public void SetLocks(bool isLockedForBlue, bool isLockedForRed)
    {
        if (IsMine && (isLockedForBlue, isLockedForRed) != (IsLockedForBlue, IsLockedForRed))
            Send(RpcTarget.All, RPC_SyncIsLockedStates, isLockedForBlue, isLockedForRed);
    }

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendFloat(stream, CaptureFactor);
        else
            lastNetworkedCaptureFactor = Mix.Clamp01(NetPackHelper.RecieveFloat(stream));
    }

    /// <summary>A death or a departure raises no exit, so every client counts heads anew at each step.</summary>
    protected override void OnFixedUpdate() => playersOnPoint.Clear();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.FindTouchingPlayer() is { } player && !playersOnPoint.Contains(player))
            playersOnPoint.Add(player);
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
            CaptureFactor = Mix.Lerp(CaptureFactor, lastNetworkedCaptureFactor, FollowSpeed * Time.Delta);
        if (!IsDeciding)
            return;

        UpdatePointState();
        AdvanceCapture();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        if (!IsMine)
            return;

        Send(player, RPC_SyncAllyGroup, AllyGroup);
        Send(player, RPC_SyncCaptureState, CurrentCaptureState);
        Send(player, RPC_SyncAttackersAllyGroup, AttackersAllyGroup);
        Send(player, RPC_SyncIsLockedStates, IsLockedForBlue, IsLockedForRed);
    }

    private static int Count(List<NetPlayer> players, int allyGroup)
    {
        int count = 0;
        foreach (var player in players)
        {
            if (player.Exists() && player.Damagable.AllyGroup == allyGroup)
                count++;
        }
        return count;
    }

    private void UpdatePointState()
    {
        if (!IsDeciding)
            return;

        var (blue, red) = (Count(playersOnPoint, Teams.Blue), Count(playersOnPoint, Teams.Red));
        int comers =
            !IsNeutral ? Teams.Opposite(AllyGroup)
            : blue > 0 ? Teams.Blue
            : Teams.Red;
        var (attackers, defenders) = comers == Teams.Blue ? (blue, red) : (red, blue);
        if (!IsNeutral && IsLockedFor(comers))
            CaptureFactor = 0;
        if (!IsNeutral || attackers > 0)
            attackersCount = attackers;

        // On a neutral point, what the other side has gained must run back first.
        bool mayCapture = attackers > 0 && !IsLockedFor(comers) && (comers == AttackersAllyGroup || CaptureFactor == 0);
        if (attackers > 0 && defenders > 0)
        {
            CurrentCaptureState = CaptureState.idle;
        }
        else if (mayCapture)
        {
            AttackersAllyGroup = comers;
            CurrentCaptureState = CaptureState.capture;
        }
        else
        {
            CurrentCaptureState = CaptureFactor > 0 ? CaptureState.cooldown : CaptureState.idle;
        }
    }

    private void AdvanceCapture()
    {
        float needed = Math.Min(maxPlayersToCapturePoint, Count(NetPlayer.playersInScene, AttackersAllyGroup));
        float rate = needed > 0 ? Mix.Clamp01(attackersCount / needed) : 0;
        if (CurrentCaptureState == CaptureState.capture)
            CaptureFactor += rate * Time.Delta / captureTime;
        else if (CurrentCaptureState == CaptureState.cooldown)
            CaptureFactor = Math.Max(CaptureFactor - (rate + 1) * Time.Delta / cooldownTime, 0);

        if (CaptureFactor > 1)
            AllyGroup = AttackersAllyGroup;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncAllyGroup(int newAllyGroup) => AllyGroup = newAllyGroup;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncCaptureState(CaptureState newState) => CurrentCaptureState = newState;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncAttackersAllyGroup(int newAttackersAllyGroup) => AttackersAllyGroup = newAttackersAllyGroup;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncIsLockedStates(bool isLockedForBlue, bool isLockedForRed) =>
        (IsLockedForBlue, IsLockedForRed) = (isLockedForBlue, isLockedForRed);
}
