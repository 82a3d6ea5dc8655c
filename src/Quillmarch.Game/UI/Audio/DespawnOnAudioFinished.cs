namespace Quillmarch.Game.UI;

/// <summary>Returns its object to the pool as soon as its source is silent.</summary>
public sealed class DespawnOnAudioFinished : Component
{
    /// <summary>By default the object's own.</summary>
    public SoundSource? audioSource;

    protected override void OnWake() => audioSource = audioSource.OrNull() ?? Get<SoundSource>();

    protected override void OnUpdate()
    {
        if (audioSource.Exists() && !audioSource.IsPlaying)
            Pool.Despawn(Object);
    }
}
