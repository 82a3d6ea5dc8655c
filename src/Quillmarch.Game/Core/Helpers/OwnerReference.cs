namespace Quillmarch.Game.Core;

/// <summary>Points from an object to the one that it belongs to.</summary>
public sealed class OwnerReference : Component
{
    [Authored]
    public SceneObject? OwnerGameObject { get; set; }
}
