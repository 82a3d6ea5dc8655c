namespace Quillmarch.Game.UI;

/// <summary>Scenery in the sky. It goes wherever the match camera does, so it never comes nearer.</summary>
public sealed class Scene3DBackground : Component
{
    public SceneObject backgroundObjects = null!;

    protected override int LateOrder => int.MaxValue;

    protected override void OnStart()
    {
        backgroundObjects.SetActive(true);
        backgroundObjects.SetLayerRecursively(Layers.scene3DBackground);
    }

    protected override void OnLateUpdate()
    {
        if (CameraController.Instance is { } camera)
            Transform.Position = camera.Transform.Position;
    }
}
