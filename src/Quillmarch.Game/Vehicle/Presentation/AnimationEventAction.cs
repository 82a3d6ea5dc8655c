namespace Quillmarch.Game.Vehicle;

/// <summary>Something that a clip's event can do, given as data.</summary>
public abstract class AnimationEventAction : DataAsset
{
    /// <param name="owner">The object whose animator raised the event.</param>
    public abstract void Invoke(SceneObject owner);
}
