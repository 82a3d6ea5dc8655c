/*
 * Follows the garage's visibility event and sets the canvas to the opposite.
 */
namespace Quillmarch.Game.UI;

/// <summary>Switches its canvas off while the garage is shown.</summary>
public sealed class HideCanvasInGarage : Component
{
    private Canvas canvas = null!;

    protected override void OnWake()
    {
        canvas = Require<Canvas>();
        WhileAlive(GarageManager.OnGarageVisibilityChangedEvent, OnGarageVisibilityChanged);
    }

    /// <summary>
    /// The event tells only of changes, so the first state is read directly; without a garage the
    /// canvas is on.
    /// </summary>
    protected override void OnStart() =>
        OnGarageVisibilityChanged(GarageManager.Instance is { Object.ActiveSelf: true });

    private void OnGarageVisibilityChanged(bool isVisible) => canvas.Enabled = !isVisible;
}
