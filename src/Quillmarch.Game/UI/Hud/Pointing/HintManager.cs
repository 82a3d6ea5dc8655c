/*
 * Casts a ray through the crosshair each frame and publishes the hint it finds, or null, through a
 * static property. The property raises its signal only on a change, and each Hint compares the new
 * value with itself to learn whether it is active.
 */
namespace Quillmarch.Game.UI;

/// <summary>Makes the hint under the crosshair the one active hint.</summary>
public sealed class HintManager : Component
{
    private const float Reach = 500;

    /// <summary>The old hint and the new one.</summary>
    public static readonly Signal<Hint?, Hint?> OnActiveHintChangedEvent = new();

    /// <summary>
    /// Obstacles are included so that a wall in front of a hint takes the hit and hides it.
    /// </summary>
    public LayerMask testableLayers = LayerMask.Of(
        Layers.player,
        Layers.obstacles,
        Layers.npc,
        Layers.damagableObjects,
        Layers.collectibles
    );

    public static Hint? ActiveHint
    {
        get => field.OrNull();
        set
        {
            if (field == value)
                return;

            var old = field.OrNull();
            // Stored before the signal is raised, so a listener that reads ActiveHint already gets
            // the new one.
            field = value;
            OnActiveHintChangedEvent.Raise(old, value);
        }
    }

    protected override void OnUpdate()
    {
        if (CameraController.Instance is { } camera)
            ActiveHint = NetPlayer.LocalPlayer is { IsActiveAndEnabled: true } ? HintInSightsOf(camera) : null;
    }

    private Hint? HintInSightsOf(CameraController camera)
    {
        var ray = camera.Camera.ScreenToRay(camera.CrossHairPosition);
        return
            Physics.Raycast(ray.Origin, ray.Direction, Reach, testableLayers, out var hit)
            && hit.Collider.GetInParent<Hint>() is { IsActiveAndEnabled: true } hint
            ? hint
            : null;
    }
}
