namespace Quillmarch.Game.Core;

/// <summary>Records the template that an object stands for.</summary>
public sealed class PrefabInstance : Component
{
    public Template? prefab;
}
