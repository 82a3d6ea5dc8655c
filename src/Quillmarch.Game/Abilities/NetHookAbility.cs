namespace Quillmarch.Game.Abilities;

/// <summary>
/// A hook on a chain, fired from a slot of the character. Every client flies and draws it; what it catches, and who is
/// pulled, is up to the kind of hook.
/// </summary>
public abstract class NetHookAbility : NetPlayerAbility
{
    public Template grapplingHookPrefab = null!;

    /// <summary>A template with a <see cref="Line"/> of two points.</summary>
    public Template chainPrefab = null!;

    public string hookSlotName = "";
    public float hookSpeed = 10;
    public float maxShootingTime = 3;
    public float maxGrabbingTime = 3;

    /// <summary>By the seconds since the catch. The speed of the pull settles at a tenth of it.</summary>
    public Curve pullForcePerTime = new(new(0, 1), new(1, 1));

    public Template? shotFX;
    public Template? hitFX;
    public float distanceToUnhook = 1;
    public float botUseProbability = 0.1f;

    protected Vector3 shotPosition;
    protected Vector3 shotDirection;
    protected float timeSinceGrabbingStarted;

    private Line? chain;
    private SoundSource? _audioSource;
    private float timeSinceShot;

    public enum State
    {
        idle,
        isShoting,
        isGrabbing,
    }

    public State state
    {
        get;
        protected set
        {
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncHookState, value);
            if (IsRigged)
                OnStateChanged();
        }
    }

    /// <summary>Like <see cref="hookSlot"/>, it is there whenever one of the steps below is called.</summary>
    protected Transform hook { get; private set; } = null!;

    protected Transform hookSlot { get; private set; } = null!;

    protected virtual Vector3 BotShotDirection => (Owner!.GunSelector.shotSlot.OrNull() ?? hookSlot).Forward;

    /// <summary>After the first-person view has moved the model, and the slot with it.</summary>
    protected override int LateOrder => CameraController.FollowOrder + 2;

    private bool IsRigged => Owner.Exists() && hook.Exists() && hookSlot.Exists() && chain.Exists();

    /// <summary>On every client: the hook has flown this far in this frame.</summary>
    protected abstract void OnHookMoved(Vector3 lastHookPosition, Vector3 hookPosition);

    /// <summary>On every client, in each frame of <see cref="State.isGrabbing"/>.</summary>
    protected abstract void UpdateGrabbing();

    /// <summary>On the owner: the hook has flown for too long.</summary>
    protected virtual void OnMissed() => Interrupt(recalculateChargingFactor: true);

    protected virtual void OnStateChanged()
    {
        chain!.Object.SetActive(state != State.idle);
        if (state == State.isGrabbing)
        {
            timeSinceGrabbingStarted = 0;
            _audioSource?.Play();
            return;
        }

        _audioSource?.Stop();
        hook.SetPose(hookSlot.Position, hookSlot.Rotation);
        if (state == State.isShoting)
            Shoot();
    }

    protected override bool PreUseConditionCheck() => base.PreUseConditionCheck() && Owner!.GunSelector.CanShoot.Value;

    protected override void OnUsingStarted() => state = State.isShoting;

    protected override void OnUsingEnded() => state = State.idle;

    protected override void OnRemoved()
    {
        Pool.Despawn(chain?.Object);
        Pool.Despawn(hook?.Object);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _audioSource = Get<SoundSource>();
        StartRoutine(Rig());
    }

    protected override void OnLateUpdate()
    {
        if (!IsRigged || Owner!.IsDead)
        {
            hook.OrNull()?.Object.SetActive(false);
            chain.OrNull()?.Object.SetActive(false);
            return;
        }

        FollowOwner();
        if (state == State.idle)
            hook.SetPose(hookSlot.Position, hookSlot.Rotation);
        else if (state == State.isShoting)
            Fly();
        else
            UpdateGrabbing();

        hook.Object.SetActive(state != State.idle || IsShownAtRest());
        chain!.Points[0] = hookSlot.Position;
        chain.Points[1] = hook.Position;
    }

    private IEnumerator<Wait> Rig()
    {
        yield return Wait.EndOfFrame;

        if (Owner.OrNull()?.Transform.FindDeep(hookSlotName) is not { } slot)
            yield break;

        hookSlot = slot;
        hook = Pool.Spawn(grapplingHookPrefab, slot.Position, slot.Rotation).Transform;
        chain = Pool.Spawn(chainPrefab, slot.Position).Require<Line>();
        chain.Object.SetActive(false);
    }

    /// <summary>It is no part of the model, so neither a scope nor a cloak would hide it.</summary>
    private bool IsShownAtRest() =>
        OwnersCamera is not { IsZoomedIn: true } && Owner!.Get<NetInvisibilityHandler>() is not { IsInvisible: true };

    private void Shoot()
    {
        var direction = hookSlot.Forward;
        if (IsMine && IsControlledByBot)
            direction = BotShotDirection;
        else if (OwnersCamera is { } camera)
            direction = (camera.AimPoint - hookSlot.Position).Normalized;

        Launch(hookSlot.Position, direction, 0);
        SpawnEffect(shotFX, hookSlot.Position, hookSlot.Rotation);
        if (IsMine)
            Send(RpcTarget.Others, RPC_SyncHookShot, shotPosition, shotDirection);
    }

    private void Launch(Vector3 position, Vector3 direction, float secondsAgo)
    {
        (shotPosition, shotDirection, timeSinceShot) = (position, direction, secondsAgo);
        if (hook.Exists())
            hook.SetPose(position, Quaternion.LookRotation(direction));
    }

    private void Fly()
    {
        var lastHookPosition = hook.Position;
        hook.Position = shotPosition + shotDirection * (timeSinceShot * hookSpeed);
        timeSinceShot += Time.Delta;
        if (!IsMine || timeSinceShot < maxShootingTime)
            OnHookMoved(lastHookPosition, hook.Position);
        else if (IsUsing)
            OnMissed();
        else
            state = State.idle;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncHookState(State newStateInt) => state = newStateInt;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncHookShot(Vector3 position, Vector3 direction) =>
        Launch(position, direction, MathF.Max((float)(Network.NetworkTime - CurrentCall.SentTime), 0));
}
