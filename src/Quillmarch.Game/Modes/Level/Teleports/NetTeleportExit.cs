/*
 * Works only while it lies on the ground, is not jammed and is far enough from its entrance.
 * Signals about its carrier, resets and EMPs make it work out that state again; the authority's
 * result goes to the other clients, and a local signal passes it to the entrance. When the
 * entrance reports a teleport, the exit has every client play the effects, and the player who last
 * carried it far enough sees a notice.
 */
namespace Quillmarch.Game.Modes;

/// <summary>The end of a team's teleporter that players carry into the field, and that the enemy can destroy or jam.</summary>
public sealed class NetTeleportExit : NetDamagable
{
    /// <summary>Whoever last moved the exit farther than this is told of each use.</summary>
    private const float RewardedCarryDistance = 30;
    private const float NoticeSeconds = 3;

    public static readonly Signal<NetTeleportExit, bool> OnIsEnabledStateChangedEvent = new();

    public NetTeleportEntrance teleporterEntrance = null!;
    public float minDistanceFromEntranceToEnable = 5;

    /// <summary>Shown while the teleporter works.</summary>
    public SceneObject? teleporterFX;
    public Template? playerTeleportedExitFX;
    public Template? playerTeleportedEntranceFX;
    public Template? playerTeleportedTrailFX;
    public int rewardForTeleportedPlayerPerMeter = 5;
    public float coolDownTimeAfterEMP = 15;

    private string playerTeleportedNotificationText = "";
    private Vector3 pickedUpPosition;
    private NetDraggableCarrier? _lastCarrier;
    private NetDraggable? _draggable;

    // Every client follows the EMP and its cooldown, so that whoever becomes master can carry on.
    private bool isEMPApplied;
    private Routine? coolDown;

    public bool IsEnabled
    {
        get;
        set
        {
            // An unchanged value stops here, so the signal and the effect follow real changes
            // only. The remote call sets this property too, which is how the other clients raise
            // the same signal.
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncIsEnabled, value);
            OnIsEnabledStateChangedEvent.Raise(this, value);
            teleporterFX?.SetActive(value);
        }
    }

    private float DistanceToEntrance => Vector3.Distance(Transform.Position, teleporterEntrance.Transform.Position);

    public void UpdateIsEnabledState()
    {
        if (!IsMine || _draggable is null)
            return;

        // The jam outlasts the EMP by the cooldown: with 15 seconds, an EMP that ends at 104
        // seconds keeps the exit off until 119.
        bool isJammed = isEMPApplied || coolDown is { IsRunning: true };
        IsEnabled = _draggable.Carrier is null && !isJammed && DistanceToEntrance >= minDistanceFromEntranceToEnable;
    }

    protected override void OnWake()
    {
        base.OnWake();
        _draggable = Get<NetDraggable>();
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The setter touches the effect only on a change, so its first state is set here.
        teleporterFX?.SetActive(IsEnabled);
        playerTeleportedNotificationText = "NetMatchNotifications.PlayerTeleportedReward".Localize();
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetDraggable.OnCarrierChangedEvent, OnCarrierChanged);
        WhileEnabled(NetDraggable.OnResetEvent, OnDraggableReset);
        WhileEnabled(NetTeleportEntrance.OnPlayerTeleportedEvent, OnPlayerTeleported);
        WhileEnabled(NetEMPTarget.OnIsAffectedByEmpStateChangedEvent, OnEMPChanged);
    }

    /// <summary>
    /// The end of an EMP is not heard while disabled, and a flag left set would keep the exit
    /// jammed afterwards.
    /// </summary>
    protected override void OnDisable() => isEMPApplied = false;

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        // Changes are sent only as they happen, so a newcomer needs the present state.
        Publish(RPC_SyncIsEnabled, IsEnabled, player);
    }

    private void OnCarrierChanged(
        NetDraggable draggable,
        NetDraggableCarrier? oldCarrier,
        NetDraggableCarrier? newCarrier
    )
    {
        if (draggable != _draggable)
            return;

        // A direct handover also starts the measure afresh, so each carrier is judged by their own
        // stretch, in a straight line. A drop after 35 metres makes the carrier the one to notify;
        // a later carry of 10 metres by someone else leaves that as it is.
        if (newCarrier is not null)
            pickedUpPosition = Transform.Position;
        else if (
            oldCarrier is not null
            && Vector3.Distance(Transform.Position, pickedUpPosition) > RewardedCarryDistance
        )
            _lastCarrier = oldCarrier;
        UpdateIsEnabledState();
    }

    private void OnDraggableReset(NetDraggable draggable)
    {
        if (draggable == _draggable)
            IsEnabled = false;
    }

    private void OnEMPChanged(NetEMPTarget target, bool isAffected)
    {
        // The signal is shared by all targets, so those of other objects are passed over.
        if (!this.IsMyComponent(target))
            return;

        isEMPApplied = isAffected;
        // A jam takes effect at once, while its end only starts the cooldown. A second EMP during
        // the cooldown still holds the exit off when that runs out, because the flag is set again.
        if (isAffected)
            IsEnabled = false;
        else
            RestartRoutine(ref coolDown, CoolDown());
    }

    private IEnumerator<Wait> CoolDown()
    {
        yield return Wait.Seconds(coolDownTimeAfterEMP);
        // Must come before the update: this routine is still running here, and the exit would
        // count as jammed and stay off.
        coolDown = null;
        UpdateIsEnabledState();
    }

    private void OnPlayerTeleported(NetTeleportEntrance entrance, NetPlayer player)
    {
        if (entrance == teleporterEntrance)
            Publish(RPC_OnPlayerTeleported, player.ViewID, RpcTarget.All);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncIsEnabled(bool isEnabled) => IsEnabled = isEnabled;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_OnPlayerTeleported(int teleportedPlayerViewID)
    {
        // These two effects play only as a pair, and do so even if the player is not found below.
        if (playerTeleportedExitFX is not null && playerTeleportedEntranceFX is not null)
        {
            ObjectSpawner.SpawnAtTransform(playerTeleportedExitFX, Transform, parent: false);
            ObjectSpawner.SpawnAtTransform(playerTeleportedEntranceFX, teleporterEntrance.Transform, parent: false);
        }

        if (NetPlayer.FindByViewID(teleportedPlayerViewID) is not { } player)
            return;

        ObjectSpawner.SpawnAtTransform(playerTeleportedTrailFX, player.Transform, parent: true);
        // The notice is for the last rewarded carrier's own client, and not for that player's own
        // trips.
        if (!_lastCarrier.IsLocalPlayerGameObject() || player.IsLocalPlayer)
            return;

        // The distance is cut to whole metres before multiplying: 12.9 metres at 5 per metre gives
        // 60, not 64.
        int reward = rewardForTeleportedPlayerPerMeter * (int)DistanceToEntrance;
        NetInGameUI.ShowNotification(
            player.NickName + playerTeleportedNotificationText + reward,
            Color.Yellow,
            NoticeSeconds,
            playSound: true
        );
    }
}
