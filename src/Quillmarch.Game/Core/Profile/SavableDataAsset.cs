namespace Quillmarch.Game.Core;

/// <summary>An asset whose plain public fields can be saved beside the options and read back.</summary>
public class SavableDataAsset : DataAsset
{
    public string filename = "";

    private string FullPath => Path.Combine(Options.GetPathToSaveFolder(), filename);

    public void SaveToFile() => Engine.Files.WriteJson(FullPath, this);

    public void LoadFromFile() => Engine.Files.ReadJsonInto(FullPath, this);
}
