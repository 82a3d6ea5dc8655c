/*
 * The owning client moves the cart in Roll and streams its pose and speed, while the others ease
 * towards the last pose received. Physics steps clear and refill the two sets of players beside
 * the cart, and TargetSpeed turns them into a speed. Reaching a way point publishes its index and
 * signals NetBDManager, which has the path redrawn. At the last one a buffered remote call raises
 * the end event and starts BlowUp on each client.
 */
namespace Quillmarch.Game.Modes;

/// <summary>
/// The bomb cart. The master rolls it along the manager's path, the faster the more of the attackers are beside it; a
/// single defender there holds it.
/// </summary>
public sealed class NetBDCart : NetBehaviour, IStreamed
{
    private const float FollowSpeed = 5;
    private const float HintDistance = 100;
    /// <summary>
    /// Easing towards zero only creeps up on it, so a speed this low already counts as standing.
    /// </summary>
    private const float SlowestRoll = 0.05f;

    /// <summary>Raised on the master, with the way point's index.</summary>
    public static readonly Signal<int> OnReachedPathPointEvent = new();

    /// <summary>Raised on every client.</summary>
    public static readonly Signal OnReachedEndOfPathEvent = new();

    public Renderer? bombCartRenderer;
    public Material? redCartMaterial;
    public Material? blueCartMaterial;
    public Template? explosionPrefab;
    public float delayBeforeExplosion = 3.1f;

    /// <summary>The speed with every attacker of the match beside it.</summary>
    public FloatReference maxSpeed = new(10);
    public float speedLerpSpeed = 10;
    public float rotationLerpSpeed = 3;

    /// <summary>On an inactive object; shows everyone the arrival.</summary>
    public MissionAction_FlyWithCameraToTarget? showCaseAction;
    public List<Transform> wheelSlots = [];

    /// <summary>Degrees for each unit rolled and each wheel.</summary>
    public float wheelsRotatationSpeed = 5;

    /// <summary>A loop that is heard while it rolls.</summary>
    public SoundSource? rollingSound;
    public LayerMask obstaclesLayerMask;
    public float obstacleDetectionInterval = 0.5f;
    public float obstacleDetectionDistance = 3;
    public Color hintColorBlue = Color.Blue;
    public Color hintColorRed = Color.Red;
    public float hintOffset = 3;

    private readonly List<RayHit> hitsAhead = [];

    /// <summary>Null on a map of another mode, where the cart only stands about.</summary>
    private NetBDManager? manager;
    private float wheelsRotation;
    private bool isObstacleAhead;
    /// <summary>
    /// The pose that a client which doesn't own the cart eases towards. It starts as the cart's own
    /// pose, or the cart would slide towards the world's origin before the first update arrives.
    /// </summary>
    private Vector3 lastNetworkedPosition;
    private Quaternion lastNetworkedRotation;

    public static NetBDCart? instance
    {
        get => field.OrNull();
        private set;
    }

    public HashSet<NetPlayer> attackersInTrigger { get; } = [];
    public HashSet<NetPlayer> defendersInTrigger { get; } = [];
    public float currentSpeed { get; private set; }
    public bool reachedDestination { get; private set; }
    public bool IsRolling => currentSpeed > SlowestRoll;

    /// <summary>The last way point reached.</summary>
    public int CurrentPathPointID
    {
        get;
        private set
        {
            // Only a real change is published; setting the same index again does nothing.
            if (Change(ref field, value))
                Publish(RPC_SuncCurrentPathPointID, value);
        }
    }

    /// <summary>
    /// Null when the last way point has been reached, and when there is no manager.
    /// </summary>
    private Transform? NextPoint => manager?.PathPoint(CurrentPathPointID + 1);

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            // The reading branch must take the values in this same order. Speed is sent along
            // because the wheels, the sound and IsRolling need it on clients that don't run Roll.
            NetPackHelper.SendVector3(stream, Transform.Position);
            NetPackHelper.SendQuaternion(stream, Transform.Rotation);
            NetPackHelper.SendFloat(stream, currentSpeed);
        }
        else
        {
            lastNetworkedPosition = NetPackHelper.RecieveVector3(stream);
            lastNetworkedRotation = NetPackHelper.RecieveQuaternion(stream);
            currentSpeed = NetPackHelper.RecieveFloat(stream);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (instance is { } older)
        {
            Log.Warning("Multiple instances of BDCart\n");
            older.Object.Destroy();
        }

        instance = this;
        // Read only here, so the manager must have woken before the cart. The manager that spawns
        // the cart does so from its OnStart, after its own wake.
        manager = NetBDManager.instance;
        if (NextPoint is { } next)
            Transform.LookAt(next.Position);
        (lastNetworkedPosition, lastNetworkedRotation) = (Transform.Position, Transform.Rotation);
    }

    protected override void OnEnable() => Every(obstacleDetectionInterval, LookForObstacle);

    protected override void OnStart()
    {
        // With no manager the comparison is false, so the cart gets the red material.
        if ((manager?.attackersAllyGroup == Teams.Blue ? blueCartMaterial : redCartMaterial) is { } paint)
            bombCartRenderer?.Material = paint;
        TargetPointer.SetTarget(Transform);
        TargetPointer.pointerColor = Color.Blue;
    }

    /// <summary>A death or a change of sides raises no exit, so heads are counted anew at each step.</summary>
    protected override void OnFixedUpdate()
    {
        attackersInTrigger.Clear();
        defendersInTrigger.Clear();
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Being sets, they count a player once even if several of his colliders touch the trigger.
        // This isn't limited to the owner, as CartStatusUI reads both sets too.
        if (manager is not null && other.FindTouchingPlayer() is { } player)
            (manager.IsAttacker(player) ? attackersInTrigger : defendersInTrigger).Add(player);
    }

    protected override void OnUpdate()
    {
        ShowHint();
        // Each frame closes a share of the remaining gap: at 60 frames a second, 5 / 60 or about
        // 8% of it.
        if (!IsMine)
            Transform.SetPose(
                Mix.Lerp(Transform.Position, lastNetworkedPosition, FollowSpeed * Time.Delta),
                Mix.Slerp(Transform.Rotation, lastNetworkedRotation, FollowSpeed * Time.Delta)
            );
        else if (manager is not null && NetGameModeManager.IsPlaying && !reachedDestination)
            Roll(manager);
        else
            currentSpeed = 0;
    }

    protected override void OnLateUpdate()
    {
        // The loop reaches full volume at a speed of 1 and gets no louder above that.
        rollingSound?.Volume = Mix.Clamp01(currentSpeed);
        if (!IsRolling)
            return;

        foreach (var wheel in wheelSlots)
        {
            // The angle is shared and grows once per wheel, so with four wheels and a setting of
            // 5, one unit rolled turns each wheel by 20 degrees.
            wheelsRotation += wheelsRotatationSpeed * currentSpeed * Time.Delta;
            wheel.LocalRotation = Quaternion.Euler(wheelsRotation, 0, 0);
        }
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        Publish(RPC_SuncCurrentPathPointID, CurrentPathPointID, player);
        if (IsMine && reachedDestination)
            Send(player, RPC_OnReachedEndOfPath);
    }

    private float TargetSpeed(NetBDManager manager)
    {
        int attackers = 0;
        foreach (var player in NetPlayer.playersInScene)
        {
            if (player.Exists() && manager.IsAttacker(player))
                attackers++;
        }

        // With a top speed of 10 and two of four attackers beside the cart, this gives 10 * 2 / 4
        // = 5. The zero check prevents a division by zero, and Min keeps the share at 1 or less if
        // the set still holds someone who has since left the match.
        return defendersInTrigger.Count > 0 || attackers == 0
            ? 0
            : maxSpeed * Math.Min(attackersInTrigger.Count, attackers) / attackers;
    }

    private void Roll(NetBDManager manager)
    {
        // An obstacle stops the cart at once, whereas a change in the head count only eases its
        // speed.
        currentSpeed = isObstacleAhead ? 0 : Mix.Lerp(currentSpeed, TargetSpeed(manager), speedLerpSpeed * Time.Delta);
        // Checked before the segment is looked up, since the last way point has no next one. A
        // path of a single point therefore counts as completed straight away.
        if (CurrentPathPointID >= manager.cartPathPoints.Count - 1)
        {
            currentSpeed = 0;
            Send(RpcTarget.AllBuffered, RPC_OnReachedEndOfPath);
            return;
        }

        if (manager.PathPoint(CurrentPathPointID) is not { } from || NextPoint is not { } to)
            return;

        var segment = to.Position - from.Position;
        Transform.SetPose(
            Transform.Position + segment.Normalized * currentSpeed * Time.Delta,
            Mix.Slerp(Transform.Rotation, Quaternion.LookRotation(segment), rotationLerpSpeed * Time.Delta)
        );
        // Measuring from the segment's start also catches an overshoot: on a segment 8 long, a
        // step from 7.9 to 8.1 counts as arrival, though the cart never stood exactly on the
        // point.
        if (Vector3.Distance(from.Position, Transform.Position) < segment.Length())
            return;

        // Dropping the overshoot starts the next segment exactly on its way point, so errors don't
        // add up along the path.
        Transform.Position = to.Position;
        // The index is raised before the signal, because the manager's SendPath reads
        // CurrentPathPointID while handling it.
        OnReachedPathPointEvent.Raise(++CurrentPathPointID);
    }

    /// <summary>On every client, or a new master would roll into the obstacle before its first look.</summary>
    private void LookForObstacle()
    {
        var origin = Transform.Position + Vector3.Up;
        Physics.RaycastAll(origin, Transform.Forward, obstacleDetectionDistance, obstaclesLayerMask, hitsAhead);
        // Hits without a BDCartObstacle on the collider or above it are ignored. All hits are
        // gathered so that such a collider can't hide an obstacle behind it.
        isObstacleAhead = hitsAhead.Exists(static hit => hit.Collider.GetInParent<BDCartObstacle>() is not null);
    }

    private void ShowHint()
    {
        if (NetPlayer.LocalPlayer is not { } player)
            return;

        // Worked out anew each frame, so the hint follows a player who changes sides.
        bool isBlue = player.Damagable.AllyGroup == Teams.Blue;
        TargetPointer.Hint = (isBlue ? "Hints.GamePlay.BDCartBlue" : "Hints.GamePlay.BDCartRed").Localize();
        TargetPointer.HintColor = isBlue ? hintColorBlue : hintColorRed;
        TargetPointer.HintOffset = hintOffset;
        TargetPointer.ShowHintDistance = HintDistance;
        TargetPointer.ShowHint = true;
    }

    private IEnumerator<Wait> BlowUp()
    {
        // Each client plays this sequence for itself: the camera flight gets its full time first,
        // then the animation is triggered, and the explosion follows after its own delay.
        if (showCaseAction.Exists())
        {
            showCaseAction.Object.SetActive(true);
            yield return Wait.Seconds(showCaseAction.maxFlyingTime);
        }

        Get<Animator>()?.SetTrigger(AnimatorHash.shoot);
        if (explosionPrefab is null)
            yield break;

        yield return Wait.Seconds(delayBeforeExplosion);
        Pool.Spawn(explosionPrefab, Transform.Position);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SuncCurrentPathPointID(int currentPathPointID)
    {
        // An index that has no point on this client's path is ignored, as is any index when there
        // is no manager.
        if (manager?.PathPoint(currentPathPointID) is not null)
            CurrentPathPointID = currentPathPointID;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_OnReachedEndOfPath()
    {
        // A joiner hears it twice: from the room's buffer, and from the master.
        if (reachedDestination)
            return;

        // Set before the event is raised, so a repeated call stops at the check above. On the
        // owner it also ends the calls to Roll.
        reachedDestination = true;
        OnReachedEndOfPathEvent.Raise();
        StartRoutine(BlowUp());
    }
}
