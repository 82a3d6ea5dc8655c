/*
 * Pushes the pilot up, waits for a fast fall, then holds a slow one until ground, water or a
 * ladder folds the canopy. Descend moves the state on where the ability is controlled, and the
 * CurrentState setter publishes each change and runs Enter, which sets canopy, gravity and camera.
 * Other clients pass through the same setter from the remote call, but leave gravity and camera
 * alone.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Throws the pilot high up and floats it down under a canopy. The first jump of a life starts by itself.</summary>
public sealed class NetPilotParachuteAbility : NetPilotEvacuationAbility
{
    private const float OpeningSpeed = -25;
    private const float FloatingSpeed = -10;
    private const float FoldingSeconds = 1;

    public CameraParameters? cameraParametersWhileFlyingDown;

    /// <summary>The pilot rises about a tenth as far, and falls about 29 units before the canopy opens.</summary>
    public float pushUpForce = 100;

    public Animator parachuteAnimator = null!;
    public SceneObject parachute = null!;

    private CameraParameters? cameraParametersOnStart;
    private Routine? folding;
    private ParachuteState _currentState;

    public enum ParachuteState : short
    {
        /// <summary>
        /// Also the state before the first jump, since it is the default value. That jump therefore
        /// changes no state and does not run Enter.
        /// </summary>
        flyingUp,
        flyingDown,
        landing,
        hidden,
    }

    public ParachuteState CurrentState
    {
        get => _currentState;
        private set
        {
            if (!Change(ref _currentState, value))
                return;

            Publish(RPC_SyncParachuteState, value);
            Enter(value);
        }
    }

    protected override void OnUsingStarted()
    {
        base.OnUsingStarted();
        Owner!.LetGo();
        CurrentState = ParachuteState.flyingUp;
        Owner.Movable.Push(Vector3.Up * pushUpForce, NoView);
    }

    protected override void OnStart()
    {
        base.OnStart();
        Owner.OrNull()?.Voice?.Say("Greetings", interruptAlreadyPlaying: false);
        UseNextFrame();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Each client notices the death by itself. Repeating this every frame is harmless, because
        // the setter ignores an unchanged state.
        if (!Owner.Exists() || Owner.IsDead)
            CurrentState = ParachuteState.hidden;
        else if (IsMine)
            Descend(Owner.Movable);
    }

    protected override void OnLateUpdate() => FollowOwner();

    protected override void OnRemoved()
    {
        base.OnRemoved();
        if (Owner.Exists())
            WidenView(false);
    }

    private void Descend(NetMovable movable)
    {
        // Falling at 24 units a second keeps the canopy shut. At 26 it opens, and the speed drops
        // to 10 in the same frame.
        if (CurrentState == ParachuteState.flyingUp && movable.velocity.Y < OpeningSpeed)
            CurrentState = ParachuteState.flyingDown;
        // Keeps the landing test below from running at takeoff, when the pilot may still be on the
        // ground.
        if (CurrentState != ParachuteState.flyingDown)
            return;

        // Set anew in every frame, or drag would leave the pilot hanging.
        movable.velocity.Y = FloatingSpeed;
        if (movable.IsGrounded || movable.IsInWater || Owner!.IsOnLadder)
            CurrentState = ParachuteState.landing;
    }

    private void Enter(ParachuteState state)
    {
        // A new jump within a second of landing would otherwise be cut to hidden by the old timer.
        folding?.Stop();
        parachute.SetActive(state is ParachuteState.flyingDown or ParachuteState.landing);
        if (IsMine && Owner.Exists())
        {
            // Every state but flyingDown restores gravity, so a death under the canopy does too,
            // by way of hidden.
            Owner.Movable.CurrentGravity = state == ParachuteState.flyingDown ? 0 : Owner.Movable.defaultGravity;
            WidenView(state == ParachuteState.flyingDown);
        }

        if (state == ParachuteState.flyingDown)
            parachuteAnimator.SetTrigger("open");
        if (state != ParachuteState.landing)
            return;

        parachuteAnimator.SetTrigger("close");
        // The canopy stays visible for this second so that its closing animation can be seen.
        folding = After(FoldingSeconds, () => CurrentState = ParachuteState.hidden);
        if (IsUsing)
            Interrupt(recalculateChargingFactor: true);
    }

    /// <summary>The camera takes its style from the character. A first-person view is left as it is.</summary>
    private void WidenView(bool isWide)
    {
        if (cameraParametersWhileFlyingDown is null || Owner!.Get<CameraTargetParameters>() is not { } view)
            return;

        // The swap saves the old style, so it must run once per flight; a second run would save
        // the flying style over it. The way back applies only while the flying style is still set,
        // so a style chosen by other code meanwhile is kept.
        if (isWide && Owner.Get<FPVController>() is not { IsInFPVMode: true })
            (cameraParametersOnStart, view.CurrentParameters) = (
                view.CurrentParameters,
                cameraParametersWhileFlyingDown
            );
        else if (!isWide && view.CurrentParameters == cameraParametersWhileFlyingDown)
            view.CurrentParameters = cameraParametersOnStart;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncParachuteState(ParachuteState shortNewState) => CurrentState = shortNewState;
}
