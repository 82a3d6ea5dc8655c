/*
 * Copies the camera's aim point to the crosshair, and projects the local player's auto-aim target
 * onto the screen to place and colour the marker.
 */
namespace Quillmarch.Game.UI;

/// <summary>Keeps the crosshair where the camera aims, and a marker over the auto-aim's target.</summary>
public sealed class CrosshairUI : Component
{
    public Widget crosshair = null!;
    public Widget autoAimCrosshair = null!;
    public Picture autoAimCrosshairImage = null!;
    public Color friendColor = Color.Green;
    public Color enemyColor = Color.Red;

    /// <summary>
    /// Ordered after the camera's follow step, so that the positions read here match the view of
    /// this frame.
    /// </summary>
    protected override int LateOrder => CameraController.FollowOrder + 100;

    protected override void OnLateUpdate()
    {
        // Without a local player or an active camera nothing is touched, and both widgets stay as
        // they were last drawn.
        if (
            NetPlayer.LocalPlayer is not { } player
            || CameraController.Instance is not { IsActiveAndEnabled: true } camera
        )
            return;

        crosshair.ScreenPosition = camera.CrossHairPosition;
        var target = NetInGameUI.Instance?.LocalPlayerTargeting?.Target.OrNull();
        // A true value also proves that target is not null, which the code after the early return
        // relies on.
        bool isMarked = target is { IsDead: false } && camera.Camera.IsOnScreen(target.Center);
        autoAimCrosshair.Object.SetActive(isMarked);
        if (!isMarked)
            return;

        autoAimCrosshairImage.Color = player.Damagable.IsFriend(target) ? friendColor : enemyColor;
        autoAimCrosshair.ScreenPosition = camera.Camera.WorldToScreen(target!.Center).AsVector2();
    }
}
