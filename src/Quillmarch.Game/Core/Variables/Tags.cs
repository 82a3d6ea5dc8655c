namespace Quillmarch.Game.Core;

/// <summary>A mark that objects can carry. It is identified by the asset itself.</summary>
public sealed class ScriptableTag : DataAsset;

/// <summary>The tags of an object.</summary>
public sealed class Tags : Component, IOnSpawn
{
    public List<ScriptableTag> tags = [];

    /// <summary>Tags that last for one life, such as those of the current character.</summary>
    public List<ScriptableTag> tagsClearedOnSpawn = [];

    public int SpawnOrder => -2;

    public bool HasTag(ScriptableTag? tag) =>
        tag is not null && (tags.Contains(tag) || tagsClearedOnSpawn.Contains(tag));

    public void OnSpawn() => tagsClearedOnSpawn.Clear();
}
