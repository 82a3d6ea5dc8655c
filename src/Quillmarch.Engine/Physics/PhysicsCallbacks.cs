/*
 * Turns each kind of physics event into a call on the components of one object. The public methods
 * choose the receiving object and a delivery function, and Send walks that object's components in
 * list order. Each call informs one side only, so the other collider needs a call of its own.
 */
namespace Quillmarch.Engine.Physics;

/// <summary>Hands physics events to the enabled components of an object.</summary>
internal static class PhysicsCallbacks
{
    public static void Trigger(Collider own, Collider other, Callback callback) =>
        Send(
            own.Object,
            callback,
            other,
            callback switch
            {
                Callback.TriggerEnter => static (component, other) => component.HearTriggerEnter(other),
                Callback.TriggerStay => static (component, other) => component.HearTriggerStay(other),
                _ => static (component, other) => component.HearTriggerExit(other),
            }
        );

    /// <summary>A collision goes to the object of the collider's rigid body, when it has one.</summary>
    public static void Collision(Collider own, Collision collision) =>
        Send(
            (own.Body ?? (Component)own).Object,
            Callback.CollisionEnter,
            collision,
            static (component, collision) => component.HearCollision(collision)
        );

    public static void ControllerHit(CharacterController own, ControllerHit hit) =>
        Send(own.Object, Callback.ControllerHit, hit, static (component, hit) => component.HearControllerHit(hit));

    /// <summary>
    /// The argument travels beside a static delegate instead of being captured, which a ref struct
    /// could not be.
    /// </summary>
    private static void Send<T>(SceneObject target, Callback callback, T argument, Action<Component, T> deliver)
        where T : allows ref struct
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Checked just before delivery, so a component that an earlier handler disabled is
            // skipped.
            if (!component.Overrides(callback) || !component.IsActiveAndEnabled)
                continue;

            // Catching inside the loop lets the remaining components hear the event after one
            // throws.
            try
            {
                deliver(component, argument);
            }
            catch (Exception exception)
            {
                component.LogFailure(callback.ToString(), exception);
            }
        }
    }
}
