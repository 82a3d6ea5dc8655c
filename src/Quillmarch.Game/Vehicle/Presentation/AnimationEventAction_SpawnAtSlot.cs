/*
 * Looks for the slot by name, trying the owner itself before the nodes below it, and has the
 * owner's pool place the effect there. Without a template or a matching node, nothing is spawned.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Spawns a pooled effect at a named node of the animated model.</summary>
public sealed class AnimationEventAction_SpawnAtSlot : AnimationEventAction
{
    public Template? _gameObjectToSpawn;

    /// <summary>In the world's axes.</summary>
    public Vector3Reference _positionOffset = new();
    public Vector3Reference _rotationOffset = new();
    public string _slotName = "";
    public bool _parentToSlot;

    public override void Invoke(SceneObject owner)
    {
        var slot = owner.Name == _slotName ? owner.Transform : owner.Transform.FindDeep(_slotName);
        if (_gameObjectToSpawn is null || slot is null)
            return;

        // The slot's rotation is the left factor, so this offset turns about the slot's own axes,
        // unlike the position offset.
        var rotation = slot.Rotation * Quaternion.Euler(_rotationOffset.Value);
        var spawned = owner.Engine.Pool.Spawn(_gameObjectToSpawn, slot.Position + _positionOffset.Value, rotation);
        if (_parentToSlot)
            spawned.Transform.SetParent(slot);
    }
}
