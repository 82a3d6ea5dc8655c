/*
 * Plays a random clip from the current character's phrases on the object's own source. Each change
 * of character on this object swaps the container, so the same phrase name can then give another
 * voice.
 */
namespace Quillmarch.Game.UI;

/// <summary>Says named phrases in the voice of the object's current character.</summary>
public sealed class CharacterVoice : Component
{
    private SoundSource? _audioSource;

    public PluggableSoundsContainer? soundsContainer;

    public void Say(string? phraseID, bool interruptAlreadyPlaying)
    {
        // While a phrase is playing, a request without the interrupt flag is dropped, not queued.
        if (soundsContainer is null || !_audioSource.Exists() || (_audioSource.IsPlaying && !interruptAlreadyPlaying))
            return;

        _audioSource.Clip = soundsContainer.GetRandomAudioClip(phraseID);
        _audioSource.Play();
    }

    protected override void OnWake() => _audioSource = Get<SoundSource>();

    protected override void OnEnable() => WhileEnabled(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (this.IsMyComponent(changer))
            soundsContainer = changer.CurrentCharacterPreset?.voicePhrases;
    }
}
