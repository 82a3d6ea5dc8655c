namespace Quillmarch.Game.Vehicle;

/// <summary>Sits beside the animator of a character's model and carries out the events of its clips.</summary>
public sealed class CharacterAnimationEvents : Component, IRenewable
{
    private CharacterVoice? _characterVoice;
    private Ribbon? meleeWeaponTrail;

    /// <summary>Plays a sound from the named group of the character's voice.</summary>
    public void PlayRandomClipAnimationEvent(string clipName)
    {
        if (_characterVoice?.soundsContainer?.GetRandomAudioClip(clipName) is { } clip)
            AudioManager.Instance?.PlaySFX(clip, AudioManager.SoundType.Sound3D, Transform);
    }

    public void EnableWeaponTrailAnimationEvent()
    {
        meleeWeaponTrail = meleeWeaponTrail.OrNull() ?? GetInChildren<Ribbon>();
        meleeWeaponTrail?.Emitting = true;
    }

    public void DisableWeaponTrailAnimationEvent() => meleeWeaponTrail?.Emitting = false;

    public void RunCustomAction(AnimationEventAction? action) => action?.Invoke(Object);

    // The ribbon it found may have been an item's.
    void IRenewable.Renew() => meleeWeaponTrail = null;

    protected override void OnStart() => _characterVoice = GetInParent<CharacterVoice>();

    protected override void OnDisable() => DisableWeaponTrailAnimationEvent();
}
