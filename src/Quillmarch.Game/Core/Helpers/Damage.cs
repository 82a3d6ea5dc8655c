/*
 * Carries a blow's data in mutable fields filled from the constructor arguments, so a change made
 * by one holder is seen by all who share the object.
 */
namespace Quillmarch.Game.Core;

/// <summary>One blow: who dealt it, where, and how hard.</summary>
public sealed class Damage(SceneObject? sender, Vector3 position, float damageAmount, Damage.Type type)
{
    public enum Type
    {
        melee,
        range,
    }

    public SceneObject? sender = sender;
    public float damageAmount = damageAmount;
    public Vector3 position = position;
    public Type type = type;

    public Damage()
        : this(null, Vector3.Zero, 0, Type.melee) { }
}
