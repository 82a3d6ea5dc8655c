namespace Quillmarch.Game.UI;

/// <summary>Plays one-shot effects on pooled sources, and sets the mixer's volumes from the options.</summary>
public sealed class AudioManager : Component
{
    private const float QuietestVolume = 0.0001f;
    private const float SilenceDecibels = -80;

    [Authored]
    private Template? _sfx3DPrefab = null;

    [Authored]
    private Template? _sfx2DPrefab = null;

    [Authored]
    private SoundMixer? _audioMixer = null;

    public enum SoundType
    {
        Sound3D,
        Sound2D,
    }

    /// <summary>The newest one that woke; null once that is destroyed, so <c>Instance?.PlaySFX(...)</c> is safe.</summary>
    public static AudioManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    public static void PlayClip(SoundClip? audioClip, SoundSource? audioSource)
    {
        if (audioClip is null || !audioSource.Exists())
            return;

        audioSource.Loop = false;
        audioSource.Clip = audioClip;
        audioSource.Play();
    }

    /// <summary>Plays a clip that is heard alike everywhere.</summary>
    public static void Play2D(SoundClip? clip) => Instance?.PlaySFX(clip, SoundType.Sound2D, Vector3.Zero);

    /// <summary>Decibels for a volume of 0 to 1. The natural logarithm makes the sliders steeper than true amplitude.</summary>
    public static float RemapVolume(float decimalVolume) =>
        decimalVolume < QuietestVolume ? SilenceDecibels : 20 * MathF.Log(decimalVolume);

    public SoundSource? PlaySFX(SoundClip? audioClip, SoundType soundType, Vector3 position) =>
        audioClip is not null && PrefabFor(soundType) is { } prefab
            ? PlayOn(Pool.Spawn(prefab, position), audioClip)
            : null;

    /// <summary>Plays a clip that follows <paramref name="parentTransform"/>, or stands at the origin without one.</summary>
    public SoundSource? PlaySFX(SoundClip? audioClip, SoundType soundType, Transform? parentTransform)
    {
        if (!parentTransform.Exists())
            return PlaySFX(audioClip, soundType, Vector3.Zero);

        return audioClip is not null && PrefabFor(soundType) is { } prefab
            ? PlayOn(Pool.Spawn(prefab, parentTransform.Position, parentTransform.Rotation, parentTransform), audioClip)
            : null;
    }

    public void SetSoundsVolume(float volume) => SetVolume(volume, "soundsVolume");

    public void SetMusicVolume(float volume) => SetVolume(volume, "musicVolume");

    public void SetVolume(float volumeZeroToOne, string mixerParameterName) =>
        _audioMixer?.SetParameter(mixerParameterName, RemapVolume(volumeZeroToOne));

    /// <summary>Plays a clip where <paramref name="place"/> is, following it if <paramref name="follow"/> is set.</summary>
    internal static void PlayAt(Transform place, bool follow, SoundClip? clip, SoundType soundType)
    {
        if (follow)
            Instance?.PlaySFX(clip, soundType, place);
        else
            Instance?.PlaySFX(clip, soundType, place.Position);
    }

    protected override void OnWake() => Instance = this;

    protected override void OnStart()
    {
        SetSoundsVolume(Options.Instance.soundsVolume);
        SetMusicVolume(Options.Instance.musicVolume);
    }

    private static SoundSource? PlayOn(SceneObject spawned, SoundClip clip)
    {
        var source = spawned.Get<SoundSource>();
        PlayClip(clip, source);
        return source;
    }

    private Template? PrefabFor(SoundType soundType) => soundType == SoundType.Sound3D ? _sfx3DPrefab : _sfx2DPrefab;
}
