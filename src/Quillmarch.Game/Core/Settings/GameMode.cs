namespace Quillmarch.Game.Core;

/// <summary>A game mode as the menus offer it, with the maps that it is played on.</summary>
public sealed class GameMode : DataAsset
{
    [TextKey]
    public string _nameKey = "";

    [TextKey]
    public string _descriptionKey = "";
    public List<string> mapNames = [];

    private string? _localizedName;
    private string? _localizedDescription;

    public string LocalizedName => _localizedName ??= _nameKey.Localize();

    public string LocalizedDescription => _localizedDescription ??= _descriptionKey.Localize();
}
