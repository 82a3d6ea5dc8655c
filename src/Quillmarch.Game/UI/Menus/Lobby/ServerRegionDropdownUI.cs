/*
 * Entry 0 stands for the default server, and the entries after it for at most three regions from
 * the options. Enabling the dropdown fills it and selects the connected region silently, so that
 * this starts no reconnection. Choosing a region asks for confirmation first, while entry 0 acts
 * at once.
 */
namespace Quillmarch.Game.UI;

/// <summary>Offers the default server, and then the regions that the game was started with.</summary>
public sealed class ServerRegionDropdownUI : Component
{
    private const string DialogKeys = "MainMenu_MultiplayerWindow_ChangeRegionDialog";
    private const int MostRegions = 3;

    public Dropdown serverRegionDropdown = null!;

    private List<Region> Regions => [.. Engine.Options.Regions.Take(MostRegions)];
    /// <summary>
    /// IndexOf gives -1 for a region that is not listed, which becomes entry 0. The second region
    /// has index 1 and so becomes entry 2.
    /// </summary>
    private int ConnectedEntry => Regions.IndexOf(Engine.Network.Region) + 1;

    public void OnRegionDropdownValueChanged(int newValue)
    {
        if (newValue == 0)
        {
            // Without this test, choosing the default entry would reconnect even when no listed
            // region is in use.
            if (ConnectedEntry != 0)
                NetConnectionManager.ReconnectToRegion(NetConnectionManager.DefaultRegion);
            return;
        }

        ModalDialog.Instance?.Show(
            $"{DialogKeys}.Header".Localize(),
            $"{DialogKeys}.Description".Localize(),
            $"{DialogKeys}.BtnOK".Localize(),
            $"{DialogKeys}.BtnCancel".Localize(),
            icon: null,
            () => NetConnectionManager.ReconnectToRegion(newValue),
            () => serverRegionDropdown.Value = 0
        );
    }

    protected override void OnEnable()
    {
        serverRegionDropdown.Options = ["Lobby.DefaultRegion".Localize(), .. Regions.Select(region => region.Name)];
        serverRegionDropdown.SetSilently(ConnectedEntry);
    }
}
