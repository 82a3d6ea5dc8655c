namespace Quillmarch.Game.Vehicle;

/// <summary>Marks a camera that may show the map before the player has a character.</summary>
public sealed class NetLevelPreviewCamera : Component
{
    public static readonly List<NetLevelPreviewCamera> camerasInScene = [];

    protected override void OnWake()
    {
        camerasInScene.Add(this);
        Object.SetActive(false);
    }

    protected override void OnDestroy() => camerasInScene.Remove(this);
}
