namespace Quillmarch.Game.UI;

/// <summary>Plays one of several clips through the audio manager when enabled.</summary>
public sealed class PlayRandomSoundFX : Component
{
    [Shorthand]
    public List<SoundClip> clips = [];

    /// <summary>Whether the sound follows this object; it then also stops with it.</summary>
    public bool parentSound;

    public AudioManager.SoundType soundType;

    protected override void OnEnable() => AudioManager.PlayAt(Transform, parentSound, Random.Pick(clips), soundType);
}
