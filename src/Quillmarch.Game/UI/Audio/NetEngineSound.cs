namespace Quillmarch.Game.UI;

/// <summary>Loops the current character's engine, at a pitch that follows its speed.</summary>
public sealed class NetEngineSound : Component
{
    /// <summary>By default the object's own; a character that also has a voice needs a second one.</summary>
    [Authored]
    private SoundSource? _audioSource;

    private NetMovable? _movable;

    /// <summary>The share of the top speed, smoothed.</summary>
    private float fakeSpeedFactorForPitch;

    /// <summary>The pitch is 1 plus this times the pitch value.</summary>
    public float enginePitchMultiplier = 1;

    /// <summary>How fast, per second, the engine follows a rising speed.</summary>
    public float fakeSpeedFactorGrowSpeed = 1;

    /// <summary>How fast, per second, it follows a falling one.</summary>
    public float fakeSpeedFactorFadeSpeed = 0.5f;

    /// <summary>The pitch value by share of the top speed while speeding up; slowing down, it is that share itself.</summary>
    public Curve enginePitchFromSpeedMultiplier = Curve.Constant(1);

    protected override void OnWake()
    {
        _movable = Get<NetMovable>();
        _audioSource = _audioSource.OrNull() ?? Get<SoundSource>();
    }

    protected override void OnEnable()
    {
        fakeSpeedFactorForPitch = 0;
        WhileEnabled(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
    }

    protected override void OnUpdate()
    {
        if (!_audioSource.Exists() || !_movable.Exists())
            return;

        // A slow-down can bring the top speed to 0.
        float topSpeed = _movable.maxMoveSpeed.Value;
        float target = topSpeed > 0 ? _movable.velocity.Length() / topSpeed : 0;
        bool isRising = target > fakeSpeedFactorForPitch;
        float rate = isRising ? fakeSpeedFactorGrowSpeed : fakeSpeedFactorFadeSpeed;
        fakeSpeedFactorForPitch = Mix.Lerp(fakeSpeedFactorForPitch, target, rate * Time.Delta);

        float pitchValue = isRising
            ? enginePitchFromSpeedMultiplier.Evaluate(fakeSpeedFactorForPitch)
            : fakeSpeedFactorForPitch;
        _audioSource.Pitch = 1 + enginePitchMultiplier * pitchValue;
    }

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (!this.IsMyComponent(changer) || changer.CurrentCharacterPreset is not { } preset || !_audioSource.Exists())
            return;

        _audioSource.Clip = preset.EngineSound;
        _audioSource.Play();
    }
}
