namespace Quillmarch.Game.Core;

/// <summary>One object per process whose public fields are kept in a JSON file.</summary>
public abstract class SavableSingleton<T>
    where T : SavableSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>Read from its file on first use.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new T();
                _instance.LoadFromFile();
            }

            return _instance;
        }
    }

    protected abstract string FileName { get; }

    public static string GetPathToSaveFolder() => App.Engine.Files.PathOf("SavedGames");

    public string GetFullPathToFile() => Path.Combine(GetPathToSaveFolder(), FileName);

    public void SaveToFile() => App.Engine.Files.WriteJson(GetFullPathToFile(), this);

    /// <summary>Fields that the file lacks keep their values; an invalid file is set aside and changes nothing.</summary>
    public void LoadFromFile()
    {
        if (App.Engine.Files.ReadJsonInto(GetFullPathToFile(), this))
            OnLoaded();
    }

    /// <summary>The place to mend values that the file should not have held.</summary>
    protected virtual void OnLoaded() { }
}
