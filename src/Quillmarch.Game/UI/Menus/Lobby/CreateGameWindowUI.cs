/*
 * Fills the window once at the start: the player count, the visibility options and one toggle for
 * each game mode in the settings. The create button reads these controls back, turns the modes
 * that are on into maps, and passes everything to NetConnectionManager.
 */
namespace Quillmarch.Game.UI;

/// <summary>The window that sets up a room of the player's own, online or offline.</summary>
public sealed class CreateGameWindowUI : Component
{
    private const string VisibilityKeys = "MainMenu_MultiplayerWindow_CreateRoom_AllowedConnections";

    public bool isOfflineRoom;
    public GameModeToggleUI defaultGameModeToggleUI = null!;
    public Dropdown? allowedConnectionsDropdown;
    public Slider maxPlayersSlider = null!;
    public Label maxPlayersText = null!;

    private readonly List<GameModeToggleUI> _toggles = [];

    /// <summary>
    /// Falls back to a new GameModes when there is no GameManager, so callers need no null test.
    /// </summary>
    private static GameSettings.GameModes Modes => GameManager.Instance?.settings.multiplayer.gameModes ?? new();

    public void OnMaxPlayersSliderValueChanged(float newValue) => maxPlayersText.SetNumber((int)newValue);

    public void OnCreateCustomGameButtonPressed()
    {
        if (ConnectionUI.IsEnteringRoom)
            return;

        var maps = Modes.GetMaps([.. _toggles.Where(toggle => toggle.IsOn()).Select(toggle => toggle.GetGameMode())]);
        // Depends on the order of the options set in OnStart: entry 0 makes the room visible and
        // entry 1 hides it. A window without the dropdown makes visible rooms.
        bool isVisible = allowedConnectionsDropdown is null or { Value: 0 };
        // The casts here and in the label both drop fractions, so 7.9 is shown and sent as 7. The
        // slider's range must stay within a byte, 0 to 255.
        NetConnectionManager.CreateRoom(isVisible, isOfflineRoom, (byte)maxPlayersSlider.Value, maps);
    }

    protected override void OnStart()
    {
        // Called by hand, so that the label is right before the slider is first moved.
        OnMaxPlayersSliderValueChanged(maxPlayersSlider.Value);
        allowedConnectionsDropdown?.Options = [
            $"{VisibilityKeys}_Anyone".Localize(),
            $"{VisibilityKeys}_OnlyThoseWhoNewID".Localize(),
        ];
        allowedConnectionsDropdown?.Value = 0;

        defaultGameModeToggleUI.ClearCopies();
        foreach (var mode in Modes.list)
        {
            var toggle = defaultGameModeToggleUI.AddCopy(mode.Name);
            toggle.Initialize(mode);
            _toggles.Add(toggle);
        }
    }
}
