/*
 * IsInFPVMode holds the choice, and changing it saves the option, restyles the character and
 * raises the event. ApplyFPVMode sets animator layers, camera style and shadows once per change,
 * while the late update pins the model to the camera frame by frame. Objects of other players do
 * nothing here and are disabled at the start.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Switches the local player's view between third and first person. The choice is a saved option.</summary>
public sealed class FPVController : NetBehaviour, IPlayerControlListener
{
    private const float FirstPersonLayerWeight = 0.9f;

    public static readonly Signal<FPVController, bool> OnFPVModeChangedEvent = new();

    public CameraParameters? tpvCameraParameters;

    /// <summary>For characters whose preset has none of its own.</summary>
    public CameraParameters? fpvCameraParameters;
    public StringReference toggleModeButtonName = new("ToggleFPVMode");

    private NetCharacterChanger? _characterChanger;
    private CameraTargetParameters? _cameraTargetParameters;
    private PlayerMoveInput? _playerInput;
    private bool isPinned;

    public bool IsInFPVMode
    {
        get;
        set
        {
            // The option's own change signal writes back to this property, and passing on only
            // real changes ends that round trip.
            if (Change(ref field, value))
                OnFPVModeChanged(value);
        }
    }

    /// <summary>
    /// The model must be pinned after the camera has moved, or it would trail it by a frame.
    /// </summary>
    protected override int LateOrder => CameraController.FollowOrder + 1;

    /// <summary>
    /// Losing control shows third person without touching the choice, so regaining control brings
    /// first person back.
    /// </summary>
    public void OnControlStateChanged(bool hasPlayerControl) => ApplyFPVMode(hasPlayerControl && IsInFPVMode);

    protected override void OnWake()
    {
        base.OnWake();
        if (!this.IsLocalPlayerGameObject())
            return;

        _playerInput = Get<PlayerMoveInput>();
        _characterChanger = Get<NetCharacterChanger>();
        _cameraTargetParameters = Get<CameraTargetParameters>();
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
        WhileAlive(Options.OnCameraFPVModeChangedEvent, isInFPVMode => IsInFPVMode = isInFPVMode);
    }

    protected override void OnStart()
    {
        if (this.IsLocalPlayerGameObject())
            IsInFPVMode = Options.Instance.IsCameraInFPVMode;
        else
            Enabled = false;
    }

    protected override void OnUpdate()
    {
        // Only a move input that is present and switched off blocks the toggle; having none does
        // not.
        if (_playerInput is not { IsActiveAndEnabled: false } && Input.Pressed(toggleModeButtonName))
            IsInFPVMode = !IsInFPVMode;
    }

    protected override void OnLateUpdate()
    {
        if (_characterChanger is not { CurrentCharacterPreset: { } preset, CurrentCharacterMesh: { } model })
            return;

        // While the camera follows somebody else, the model goes back to its place on the
        // character. The isPinned flag makes that happen once, not in every frame.
        if (IsInFPVMode && CameraController.Instance is { } camera && camera.Target == Transform)
        {
            model.SetPose(camera.Transform.TransformPoint(preset.fpvMeshOffset), camera.Transform.Rotation);
            isPinned = true;
        }
        else if (isPinned)
        {
            (model.LocalPosition, model.LocalRotation) = (Vector3.Zero, Quaternion.Identity);
            isPinned = false;
        }
    }

    private void OnFPVModeChanged(bool isInFPVMode)
    {
        Options.Instance.IsCameraInFPVMode = isInFPVMode;
        ApplyFPVMode(isInFPVMode);
        OnFPVModeChangedEvent.Raise(this, isInFPVMode);
    }

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        // The signal is static and reports other characters too. A new mesh needs its layers and
        // shadows set again.
        if (changer == _characterChanger)
            ApplyFPVMode(IsInFPVMode);
    }

    private void ApplyFPVMode(bool isInFPVMode)
    {
        // Without a model even the camera style is left alone; OnCharacterChanged applies the mode
        // later.
        if (_characterChanger?.CurrentCharacterMesh.OrNull() is not { } model)
            return;

        if (model.GetInChildren<Animator>() is { } _animator)
        {
            _animator.SetLayerWeight(_animator.LayerIndex("FPVMode"), isInFPVMode ? FirstPersonLayerWeight : 0);
            _animator.SetLayerWeight(_animator.LayerIndex("Aiming"), isInFPVMode ? 0 : 1);
        }

        // The preset's own style goes first, then this component's. A null result makes
        // CameraTargetParameters use its default.
        _cameraTargetParameters?.CurrentParameters = isInFPVMode
            ? _characterChanger.CurrentCharacterPreset?.fpvCameraParameters ?? fpvCameraParameters
            : tpvCameraParameters;

        foreach (var renderer in model.GetAllInChildren<Renderer>())
        {
            if (renderer is BodyRenderer or ModelRenderer)
                renderer.CastsShadows = !isInFPVMode;
        }
    }
}
