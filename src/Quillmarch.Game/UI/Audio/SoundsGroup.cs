namespace Quillmarch.Game.UI;

/// <summary>Clips that serve one purpose, of which one is picked at random.</summary>
public sealed class SoundsGroup
{
    public string NameID = "PhraseNameID";
    public List<SoundClip> audioClips = [];
}
