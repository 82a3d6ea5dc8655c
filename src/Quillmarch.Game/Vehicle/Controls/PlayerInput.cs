namespace Quillmarch.Game.Vehicle;

/// <summary>A source of input that is enabled while the player drives its object and no menu is open.</summary>
public abstract class PlayerInput : NetBehaviour, IEnabled, IPlayerControlListener
{
    private InputUtility.MenuState _currentMenuState = InputUtility.MenuState.game;
    private bool _hasPlayerControl;

    public bool IsEnabled => Enabled;

    public void OnControlStateChanged(bool hasPlayerControl)
    {
        _hasPlayerControl = hasPlayerControl;
        UpdateEnabled();
    }

    protected override void OnWake()
    {
        base.OnWake();
        WhileAlive(InputUtility.OnCurrentMenuStateChangedEvent, OnMenuStateChanged);
        UpdateEnabled();
    }

    private void OnMenuStateChanged(InputUtility.MenuState newMenuState)
    {
        _currentMenuState = newMenuState;
        UpdateEnabled();
    }

    private void UpdateEnabled() => Enabled = _hasPlayerControl && _currentMenuState == InputUtility.MenuState.game;
}
