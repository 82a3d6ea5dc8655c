namespace Quillmarch.Game.UI;

/// <summary>Plays a source, usually another object's, whenever this is enabled.</summary>
public sealed class PlayAudioClipOnEnable : Component
{
    [Shorthand]
    public SoundSource? audioSourceToPlay;

    protected override void OnEnable() => audioSourceToPlay.OrNull()?.Play();
}
