namespace Quillmarch.Game.Vehicle;

/// <summary>Plays a sound at the animated object.</summary>
public sealed class AnimationEventAction_PlaySound : AnimationEventAction
{
    public SoundClip _audioClip = null!;
    public AudioManager.SoundType _soundType;

    /// <summary>Whether the sound moves along with the object.</summary>
    public bool _parentSFXToTransform;

    public override void Invoke(SceneObject owner)
    {
        if (_parentSFXToTransform)
            AudioManager.Instance?.PlaySFX(_audioClip, _soundType, owner.Transform);
        else
            AudioManager.Instance?.PlaySFX(_audioClip, _soundType, owner.Transform.Position);
    }
}
