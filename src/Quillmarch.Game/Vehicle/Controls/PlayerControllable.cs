/*
 * Keeps the active controllable in a static field and raises each choice as an event that the
 * living instances hear. Each compares it with itself, so one event tells the old object false and
 * the new one true.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>An object that the local player may drive: their character, or a companion. They drive one at a time.</summary>
public sealed class PlayerControllable : Component
{
    public static readonly Signal<PlayerControllable?> OnActiveControllableChangedEvent = new();

    private static PlayerControllable? _activeControllable;

    private readonly List<IPlayerControlListener> _controllableListeners = [];

    public static void SetActiveControllable(PlayerControllable? controllable)
    {
        _activeControllable = controllable;
        OnActiveControllableChangedEvent.Raise(controllable);
    }

    protected override void OnWake()
    {
        GetAll(_controllableListeners);
        WhileAlive(OnActiveControllableChangedEvent, TellListeners);
    }

    /// <summary>
    /// Catches up with a choice made before this object was listening.
    /// </summary>
    protected override void OnStart() => TellListeners(_activeControllable);

    private void TellListeners(PlayerControllable? active)
    {
        foreach (var listener in _controllableListeners)
            listener.OnControlStateChanged(active == this);
    }
}
