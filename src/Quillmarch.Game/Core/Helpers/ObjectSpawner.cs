namespace Quillmarch.Game.Core;

public static class ObjectSpawner
{
    /// <summary>Takes an instance from the pool and puts it at the transform, as its child if asked.</summary>
    public static SceneObject? SpawnAtTransform(Template? template, Transform? transform, bool parent) =>
        template is null || !transform.Exists()
            ? null
            : App.Engine.Pool.Spawn(template, transform.Position, transform.Rotation, parent ? transform : null);
}
