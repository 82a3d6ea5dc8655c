namespace Quillmarch.Game.Vehicle;

/// <summary>Switches the post-processing of its camera as the options say.</summary>
public sealed class CameraQualitySettings : Component
{
    private Camera? _camera;

    protected override void OnWake() => _camera = Get<Camera>();

    protected override void OnEnable()
    {
        WhileEnabled(Options.OnPostProcessingEnabledChangedEvent, Apply);
        Apply(Options.Instance.isPostProcessingEnabled);
    }

    private void Apply(bool isEnabled) => _camera?.PostProcessing = isEnabled;
}
