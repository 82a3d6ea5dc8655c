/*
 * Holds the data that items share and looks its text keys up at each call, so a change of language
 * shows at the next call and an unset key gives empty text.
 */
namespace Quillmarch.Game.Core;

/// <summary>Something that the garage shows and sells.</summary>
public class ItemPreset : PresetWithID
{
    [TextKey]
    public string _nameKey = "";

    [TextKey]
    public string _descriptionKey = "";
    public int level;
    public Price price = new();
    public Sprite? icon;
    public Template? mesh;
    public bool availableForBots = true;
    public UpgradeTree? upgradeTree;

    public string GetLocalizedName() => _nameKey.Localize();

    public string GetLocalizedDescription() => _descriptionKey.Localize();
}
