namespace Quillmarch.Game.UI;

/// <summary>Fills the cries panel with a button for each cry of the game's settings.</summary>
public sealed class CriesPanelUI : Component
{
    /// <summary>The hidden button that the others are copied from.</summary>
    public NetCryBtnUI defaultCryBtn = null!;

    // Filled as the HUD loads, since the cries are the game's settings, which outlive every scene.
    protected override void OnWake()
    {
        foreach (var (cryID, cry) in NetCryUI.Cries.Index())
            defaultCryBtn.AddCopy().Show(cry, () => Shout(cryID));
    }

    private static void Shout(int cryID)
    {
        NetPlayer.LocalPlayer?.Get<NetCryUI>()?.ShowCry(cryID);
        NetInGameUI.Instance?.ShowCriesPanel(false);
    }
}
