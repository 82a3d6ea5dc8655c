namespace Quillmarch.Game.UI;

/// <summary>Shows its canvas only while the HUD is shown. The scripts under it keep running.</summary>
public sealed class ShownWithHud : Component
{
    protected override void OnWake()
    {
        WhileAlive(NetInGameUI.OnUIVisibilityChangedEvent, Show);
        Show(NetInGameUI.Instance is { IsUIVisible: true });
    }

    private void Show(bool isShown) => Require<Canvas>().Enabled = isShown;
}
