/*
 * Two paths lead to the animator. OnUpdate polls movement and aim in each frame, while reloading,
 * ladders and FPV mode arrive as signals and are written when they change. A change of character
 * replaces the Animator and takes from the preset whether the polling goes on. The signals are
 * shared by all characters, so each handler first checks that the sender belongs to its own.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Feeds what a character is doing to the animator of its model, on every client.</summary>
public sealed class NetPlayerAnimator : NetBehaviour
{
    private NetMovable _movable = null!;
    private NetAimer _aimer = null!;
    /// <summary>
    /// Both indexes belong to the current Animator, are looked up again by its setter, and are -1
    /// while there is none.
    /// </summary>
    private int _swimmingLayerIndex = -1;
    private int _climbingLayerIndex = -1;
    private bool _isInFPVMode;
    private bool _isOnLadder;

    public Animator? Animator
    {
        get => field.OrNull();
        private set
        {
            field = value;
            _swimmingLayerIndex = value?.LayerIndex("Swimming") ?? -1;
            _climbingLayerIndex = value?.LayerIndex("Climbing") ?? -1;
        }
    }

    /// <summary>Whether movement and aim are written to the animator in every frame.</summary>
    public bool AnimatorUpdateEnabled { get; set; } = true;

    protected override void OnWake()
    {
        base.OnWake();
        _movable = Require<NetMovable>();
        _aimer = Require<NetAimer>();
        Animator = GetInChildren<Animator>();

        // A late joiner builds the models of the dead too, so these are heard while inactive.
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
        WhileAlive(GunReloadHandler.OnIsReloadingStateChanged, OnIsReloadingChanged);
        WhileAlive(LadderMover.OnIsOnLadderChangedEvent, OnIsOnLadderChanged);
        WhileAlive(FPVController.OnFPVModeChangedEvent, OnFPVModeChanged);
    }

    protected override void OnUpdate()
    {
        // The flag stops only this polling; the reload and climbing handlers write to the animator
        // regardless.
        if (!AnimatorUpdateEnabled || Animator is not { IsActiveAndEnabled: true } animator)
            return;

        animator.SetBool(AnimatorHash.isGrounded, _movable.IsGrounded);
        animator.SetBool(AnimatorHash.landing, _movable.IsGrounded);
        animator.SetFloat(AnimatorHash.verticalSpeed, _movable.velocity.Y);
        animator.SetBool(AnimatorHash.isStrafing, _movable.isStrafing);
        animator.SetLayerWeight(_swimmingLayerIndex, _movable.IsInWater ? 1 : 0);

        var aim = _aimer.AimPoint - (Transform.Position + Vector3.Up);
        // A level aim gives 0, and an elevation of 45 gives 0.5.
        animator.SetFloat(AnimatorHash.verticalAimingFactor, aim.Elevation() / 90);

        // Strafing speeds are shares of the top speed; the plain one is in units a second.
        if (_movable.isStrafing)
        {
            animator.SetFloat(AnimatorHash.speed, ShareOfMaxSpeedAlong(Transform.Forward));
            animator.SetFloat(AnimatorHash.strafeSpeed, ShareOfMaxSpeedAlong(Transform.Right));
        }
        else
        {
            animator.SetFloat(AnimatorHash.speed, _movable.velocity.Flat.Length());
        }
    }

    /// <summary>
    /// The dot product is signed, so moving against the direction passes a negative speed on.
    /// </summary>
    private float ShareOfMaxSpeedAlong(Vector3 direction) =>
        _movable.ShareOfMaxSpeed(Vector3.Dot(_movable.velocity, direction.Flat.Normalized));

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (!this.IsMyComponent(changer) || changer.CurrentCharacterPreset is not { } preset)
            return;

        // Without a mesh this becomes null, and nothing is animated until a later change brings a
        // model.
        Animator = changer.CurrentCharacterMesh?.GetInChildren<Animator>();
        AnimatorUpdateEnabled = preset.updateAnimator;
    }

    private void OnIsReloadingChanged(Gun gun, bool isReloading)
    {
        if (gun.OwnerObject == Object)
            Animator?.SetBool(AnimatorHash.isReloading, isReloading);
    }

    private void OnIsOnLadderChanged(LadderMover climber, bool isOnLadder)
    {
        if (!this.IsMyComponent(climber))
            return;

        _isOnLadder = isOnLadder;
        ShowClimbing();
    }

    private void OnFPVModeChanged(FPVController controller, bool isInFPVMode)
    {
        if (!this.IsMyComponent(controller))
            return;

        _isInFPVMode = isInFPVMode;
        ShowClimbing();
    }

    /// <summary>
    /// Both flags are kept because their signals may come in either order: leaving FPV mode while
    /// still on the ladder brings the weight back to 1.
    /// </summary>
    private void ShowClimbing() => Animator?.SetLayerWeight(_climbingLayerIndex, _isOnLadder && !_isInFPVMode ? 1 : 0);
}
