namespace Quillmarch.Game.Vehicle;

/// <summary>Takes over a character's movement while it is on a ladder: into it is up, away from it down.</summary>
public sealed class LadderMover : NetBehaviour, IOnSpawn
{
    private const float DistanceFromLadder = 0.3f;

    /// <summary>Getting off at least this far above the ladder's foot counts as leaving at the top.</summary>
    private const float TopExitHeight = 0.5f;

    public static readonly Signal<LadderMover, bool> OnIsOnLadderChangedEvent = new();

    [Authored]
    private FloatReference _climbSpeed = new(5);

    [Authored]
    private FloatReference _strafeSpeed = new(5);

    /// <summary>The cosine of the widest angle at which moving or facing still counts as into the ladder.</summary>
    [Authored]
    private FloatReference _ladderLookFactor = new(0.5f);

    [Authored]
    private FloatReference _pushWhenLeavingLadder = new(10);

    private readonly ModificableBoolModifier _canShootModifier = new(true);
    private Ladder? _currentLadder;
    private Ladder? _lastLadder;

    public int SpawnOrder => 1;
    public NetMovable Movable { get; private set; } = null!;

    public bool IsOnLadder
    {
        get;
        set
        {
            if (!Change(ref field, value))
                return;

            if (IsMine)
                TakeOverMovement(value);
            OnIsOnLadderChangedEvent.Raise(this, value);
            Publish(RPC_SyncIsOnLadder, value);
        }
    }

    /// <summary>Says which ladder the character is at; none takes it off. Does nothing but on the authority.</summary>
    public void SetCurrentLadder(Ladder? ladder)
    {
        if (!IsMine)
            return;

        _lastLadder = _currentLadder ?? _lastLadder;
        _currentLadder = ladder;
        if (ladder is null)
            IsOnLadder = false;
    }

    public void OnSpawn()
    {
        // Forgotten first, so that the new life does not begin with the push off the top.
        _currentLadder = _lastLadder = null;
        SetCurrentLadder(null);
        Get<ICanShoot>()?.CanShoot.AddModifier(_canShootModifier);
    }

    protected override void OnWake()
    {
        base.OnWake();
        Movable = Require<NetMovable>();
    }

    protected override void OnLateUpdate()
    {
        if (!IsMine || _currentLadder is null)
            return;
        if (!_currentLadder.Exists())
        {
            SetCurrentLadder(null);
            return;
        }

        var ladder = _currentLadder.Transform;
        float inward = Vector3.Dot(Movable.DesiredMoveDirection, -ladder.Forward);
        float facing = Vector3.Dot(Transform.Forward, -ladder.Forward);
        IsOnLadder = MathF.Max(inward, facing) > _ladderLookFactor && !(inward < 0 && Movable.IsGrounded);
        if (!IsOnLadder)
            return;

        Movable.velocity = ladder.Up * (inward * _climbSpeed);
        if (_currentLadder is { AllowHorizontalMovement: true })
            Movable.velocity += Movable.DesiredMoveDirection.ProjectOn(ladder.Right) * _strafeSpeed.Value;
        Transform.Rotation = Quaternion.LookRotation(-ladder.Forward, ladder.Up);
    }

    private void TakeOverMovement(bool isOnLadder)
    {
        Movable.TakeOver(isOnLadder);
        _canShootModifier.Value = !isOnLadder;
        if (isOnLadder)
            GetOn();
        else
            GetOff();
    }

    private void GetOn()
    {
        Movable.velocity = Movable.PushVelocity = Vector3.Zero;
        if (!_currentLadder.Exists())
            return;

        var ladder = _currentLadder.Transform;
        var offset = Transform.Position - ladder.Position;
        offset = _currentLadder.AllowHorizontalMovement ? offset.ProjectOnPlane(ladder.Forward) : Vector3.Up * offset.Y;
        Transform.Position = ladder.Position + offset + ladder.Forward * DistanceFromLadder;
    }

    private void GetOff()
    {
        if (!_lastLadder.Exists() || Transform.Position.Y - _lastLadder.Transform.Position.Y < TopExitHeight)
            return;

        var wish = Movable.DesiredMoveDirection;
        Movable.Push(
            (wish.LengthSquared() > 0.1f ? wish.Normalized : Transform.Forward) * _pushWhenLeavingLadder.Value,
            NoView
        );
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncIsOnLadder(bool isOnLadder) => IsOnLadder = isOnLadder;
}
