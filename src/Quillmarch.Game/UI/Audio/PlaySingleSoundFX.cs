namespace Quillmarch.Game.UI;

/// <summary>Plays one clip through the audio manager when enabled, or when asked.</summary>
public sealed class PlaySingleSoundFX : Component
{
    [Shorthand]
    public SoundClip? clip;

    /// <summary>Whether the sound follows this object; it then also stops with it.</summary>
    public bool parentSound;

    public AudioManager.SoundType soundType;

    [Authored]
    private bool _playOnEnable = true;

    public void PlaySound() => AudioManager.PlayAt(Transform, parentSound, clip, soundType);

    protected override void OnEnable()
    {
        if (_playOnEnable)
            PlaySound();
    }
}
