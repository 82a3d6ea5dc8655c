namespace Quillmarch.Game.Core;

public interface IHaveID
{
    string ID { get; }
}

/// <summary>An asset that saves and network messages refer to by name. Once shipped, it must never be renamed.</summary>
public abstract class PresetWithID : DataAsset, IHaveID
{
    public virtual string ID => Name;
}
