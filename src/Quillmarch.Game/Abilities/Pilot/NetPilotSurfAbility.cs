/*
 * Starts a ride with a push upwards, steers it while the use lasts and closes it when the use
 * ends. The CurrentSurfState setter switches the animation, and on the authority also input,
 * gravity and turning, then publishes the state. OnUsing changes the velocity, while OnLateUpdate
 * turns the character along it and shows board and dust from the state that each client holds.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A fast ride on a board, steered with the camera. The first ride of a life starts by itself.</summary>
public sealed class NetPilotSurfAbility : NetPilotEvacuationAbility
{
    private const int NoAnimation = -1;

    public float maxMoveSpeed = 30;
    public float pushUpForce = 25;
    public SceneObject? surfGameObject;
    public ParticleEmitter? dustFX;
    public bool disableGravity;

    /// <summary>Whether the aim steers up and down too.</summary>
    public bool affectVerticalVelocity;

    /// <summary>Whether the character stops turning by itself, and only follows the board.</summary>
    public bool rotatePlayerTowardsVelocity;

    public float velocityLerpSpeed = 10;
    public float rotationLerpSpeed = 10;

    /// <summary>The animator's "specialMoveID" during a ride.</summary>
    public int surfAnimationID = NoAnimation;

    private SurfStateType _currentSurfState;

    public enum SurfStateType : short
    {
        IsWaiting,
        IsUsing,
        IsFinished,
    }

    public SurfStateType CurrentSurfState
    {
        get => _currentSurfState;
        private set
        {
            if (!Change(ref _currentSurfState, value))
                return;

            OnSurfStateChanged();
            Publish(RPC_SyncCurrentSurfState, value);
        }
    }

    private bool IsSurfing => CurrentSurfState == SurfStateType.IsUsing;

    protected override void OnUsingStarted()
    {
        base.OnUsingStarted();
        Owner!.LetGo();
        CurrentSurfState = SurfStateType.IsUsing;
        Owner.Movable.Push(Vector3.Up * pushUpForce, NoView);
    }

    protected override void OnUsing()
    {
        var movable = Owner!.Movable;
        // Without a camera the ride goes where the character faces.
        var aim = OwnersCamera?.AimVector ?? Owner.Transform.Forward;
        // With an aim of (0.6, -0.8, 0) and a speed of 30, vertical steering wants (18, -24, 0).
        // Without it the level part is stretched to full length, giving 30 along X and keeping the
        // current Y. Looking down then does not slow the ride, and the starting push and gravity
        // still act.
        var wanted = affectVerticalVelocity
            ? aim * maxMoveSpeed
            : (aim.Flat.Normalized * maxMoveSpeed) with
            {
                Y = movable.velocity.Y,
            };
        movable.SteerTowards(wanted, velocityLerpSpeed);
    }

    protected override void OnUsingEnded()
    {
        base.OnUsingEnded();
        CurrentSurfState = SurfStateType.IsFinished;
    }

    protected override void OnStart()
    {
        base.OnStart();
        UseNextFrame();
    }

    protected override void OnLateUpdate()
    {
        // A dead rider loses the board at once, even if the state still says IsUsing.
        bool isRiding = IsSurfing && Owner.OrNull() is { IsDead: false };
        surfGameObject?.SetActive(isRiding);
        dustFX?.Emitting = isRiding && Owner!.Movable.IsGrounded;
        if (!isRiding)
            return;

        Owner!.Movable.TurnAlongVelocity(rotationLerpSpeed);
        FollowOwner();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        // Lets a player who joins in the middle of a ride see the board and the animation.
        Publish(RPC_SyncCurrentSurfState, CurrentSurfState, player);
    }

    private void OnSurfStateChanged()
    {
        if (!Owner.Exists())
            return;

        // With no animation chosen, the animator's value is left to whatever else sets it.
        if (surfAnimationID != NoAnimation)
            Owner.Animator?.SetInteger(AnimatorHash.specialMoveID, IsSurfing ? surfAnimationID : NoAnimation);
        if (!IsMine || Owner.IsOnLadder)
            return;

        Owner.Movable.IgnoreInput = IsSurfing;
        // Touched only when the option is on, so that ending a ride does not switch on gravity
        // that something else had turned off. The same holds for turning below.
        if (disableGravity)
            Owner.Movable.applyGravity = !IsSurfing;
        if (rotatePlayerTowardsVelocity)
            Owner.Movable.updateRotation = !IsSurfing;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncCurrentSurfState(SurfStateType shortCurrentSurfState) =>
        CurrentSurfState = shortCurrentSurfState;
}
