namespace Quillmarch.Game.Net;

/// <summary>Has the master create the scene's room-owned objects, at the origin, when the scene starts.</summary>
public sealed class SceneObjectsInstantiator : Component
{
    public List<Template?> prefabs = [];

    public void InstantiateSceneObjects()
    {
        foreach (var prefab in prefabs.OfType<Template>())
            Engine.Network.InstantiateRoomObject(prefab, Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnStart()
    {
        if (Engine.Network.IsMaster)
            InstantiateSceneObjects();
    }
}
