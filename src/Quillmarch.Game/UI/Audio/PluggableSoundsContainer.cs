namespace Quillmarch.Game.UI;

/// <summary>Named groups of clips as an asset, such as a character's voice.</summary>
public sealed class PluggableSoundsContainer : DataAsset
{
    public List<SoundsGroup> groups = [];
}
