namespace Quillmarch.Game.UI;

/// <summary>The window that a dead player waits in.</summary>
public sealed class NetPlayerRespawnUI : Component
{
    public static readonly Signal<bool> OnSpectatorModeChangedEvent = new();
}
