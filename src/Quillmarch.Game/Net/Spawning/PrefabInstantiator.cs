namespace Quillmarch.Game.Net;

/// <summary>Makes local copies of templates on every client when the scene starts.</summary>
public sealed class PrefabInstantiator : Component
{
    public List<Template?> prefabs = [];

    public void InstantiatePrefabs()
    {
        foreach (var prefab in prefabs.OfType<Template>())
            Engine.Instantiate(prefab);
    }

    protected override void OnStart() => InstantiatePrefabs();
}
