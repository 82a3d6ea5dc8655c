namespace Quillmarch.Game.UI;

/// <summary>Named groups of clips as an asset, such as a character's voice.</summary>
public sealed class PluggableSoundsContainer : DataAsset
{
    public List<SoundsGroup> groups = [];

    public SoundsGroup? GetGroup(string? nameID) => SoundsGroup.Find(groups, nameID);

    public SoundClip? GetRandomAudioClip(string? nameID) => GetGroup(nameID)?.Pick(Engine.Random);
}
