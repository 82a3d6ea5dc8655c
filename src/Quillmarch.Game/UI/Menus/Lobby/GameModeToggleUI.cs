/*
 * Ties a toggle to the mode given to Initialize, which must come before UpdateView because the
 * name is read from that mode; the choice itself is kept only in the Toggle.
 */
namespace Quillmarch.Game.UI;

/// <summary>Says whether a new room plays one game mode.</summary>
public sealed class GameModeToggleUI : Component
{
    public Toggle _toggle = null!;
    public Label _nameText = null!;

    private GameMode _gameMode = null!;

    public void Initialize(GameMode gameMode)
    {
        _gameMode = gameMode;
        UpdateView();
    }

    public void UpdateView() => _nameText.Text = _gameMode.LocalizedName;

    public bool IsOn() => _toggle.IsOn;

    public GameMode GetGameMode() => _gameMode;
}
