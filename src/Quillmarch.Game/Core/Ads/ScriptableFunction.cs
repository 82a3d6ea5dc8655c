namespace Quillmarch.Game.Core;

/// <summary>A callback that content can assign.</summary>
public abstract class ScriptableFunction : DataAsset
{
    public abstract void Invoke(object[] parameters);
}
