namespace Quillmarch.Game.Modes;

/// <summary>
/// A flag or a crown: a room object that a character picks up by touch and is the frailer for. The master decides who
/// has it and lets it fall when nobody does.
/// </summary>
public abstract class NetCarriedObjective : NetBehaviour, IStreamed
{
    /// <summary>Keeps a character from making off with it while the spawn still protects them.</summary>
    private const float MinSecondsSinceSpawn = 3;

    /// <summary>The share of a turn that it makes in a second.</summary>
    private const float TurnSpeed = 5;

    public Vector3Reference carriedOffset = new(new Vector3(0, 2, 0));
    public ModificableFloatModifier carrierTakenDamageMultiplier = new(3);

    private CharacterController capsule = null!;
    private NetPlayer? carrier;
    private Vector3 lastNetworkedPosition;
    private float lastDropTime;

    public NetPlayer? Carrier
    {
        get => carrier.OrNull();
        set
        {
            var previous = carrier;
            if (!Change(ref carrier, value))
                return;

            Publish(RPC_SyncCarrier, value?.ViewID ?? NoView);
            if (value is null)
            {
                lastDropTime = Time.Now;
                Publish(RPC_SyncPosition, Transform.Position, RpcTarget.All);
            }

            // On every client, since a bot changes hands with the master.
            previous.OrNull()?.Damagable.TakenDamageMultiplier.RemoveMultiplier(carrierTakenDamageMultiplier);
            value?.Damagable.TakenDamageMultiplier.AddMultiplier(carrierTakenDamageMultiplier);
            OnCarrierChanged(value);
        }
    }

    /// <summary>Seconds after a drop during which nobody can pick it up.</summary>
    protected abstract float PickUpDelay { get; }

    /// <summary>Where <see cref="Reset"/> takes it.</summary>
    protected abstract Vector3 Home { get; }

    /// <summary>Makes a character let go of the flag or the crown, if it has one. Does nothing but on the master.</summary>
    public static void TakeFrom(NetPlayer? player)
    {
        foreach (
            var objective in (ReadOnlySpan<NetCarriedObjective?>)
                [NetCTFFlag.blueFlag, NetCTFFlag.redFlag, NetHTKCrown.Instance]
        )
        {
            if (objective is { IsMine: true } && objective.Carrier == player)
                objective.Drop();
        }
    }

    public void Drop() => Carrier = null;

    /// <summary>Returns it to its place. Does nothing but on the master.</summary>
    public void Reset()
    {
        if (!IsMine)
            return;

        Drop();
        Send(RpcTarget.All, RPC_SyncPosition, Home);
    }

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            stream.Write(Transform.Position);
        else
            lastNetworkedPosition = stream.Read<Vector3>();
    }

    protected abstract void OnCarrierChanged(NetPlayer? newCarrier);

    protected override void OnWake()
    {
        base.OnWake();
        capsule = Require<CharacterController>();
        capsule.DetectCollisions = false;
        lastNetworkedPosition = Transform.Position;
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);
        WhileEnabled(NetInvisibilityHandler.OnInvisibilityStateChangedEvent, OnInvisibilityChanged);
    }

    protected override void OnUpdate()
    {
        // The field still holds a carrier who has left the room.
        if (IsMine && carrier is not null && Carrier is not { Damagable.IsDead: false })
            Drop();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        Publish(RPC_SyncCarrier, Carrier?.ViewID ?? NoView, player);
        if (Carrier is null)
            Publish(RPC_SyncPosition, Transform.Position, player);
    }

    /// <summary>Hands it to a character who has touched it, if that is allowed now.</summary>
    protected void OfferTo(NetPlayer? player)
    {
        if (
            IsMine
            && Carrier is null
            && Time.Now - lastDropTime >= PickUpDelay
            && player is { TimeSinceLastSpawn: > MinSecondsSinceSpawn, Damagable.IsDead: false }
            && player.Get<NetInvisibilityHandler>() is not { IsInvisible: true }
        )
            Carrier = player;
    }

    /// <summary>Drops it if that is a component of its carrier.</summary>
    protected void DropIfCarriedBy(Component character)
    {
        if (Carrier?.Object == character.Object)
            Drop();
    }

    /// <summary>A frame without a carrier: it falls on the master, and the others close in on where it is there.</summary>
    protected void Settle(float followShare)
    {
        if (IsMine)
            capsule.MoveWithGravity(Vector3.Zero);
        else
            Transform.Position = Mix.Lerp(Transform.Position, lastNetworkedPosition, followShare);
    }

    protected void TurnTowards(Quaternion rotation) =>
        Transform.Rotation = Mix.Slerp(Transform.Rotation, rotation, TurnSpeed * Time.Delta);

    private void OnMatchStateChanged(NetMatchManager.MatchState state)
    {
        if (state == NetMatchManager.MatchState.Playing)
            Reset();
    }

    private void OnInvisibilityChanged(NetInvisibilityHandler handler, bool isInvisible)
    {
        if (isInvisible)
            DropIfCarriedBy(handler);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncCarrier(int newCarrierViewID)
    {
        if (newCarrierViewID == NoView)
            Drop();
        else if (NetPlayer.FindByViewID(newCarrierViewID) is { } player)
            Carrier = player;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncPosition(Vector3 newPosition) => Transform.Position = lastNetworkedPosition = newPosition;
}
