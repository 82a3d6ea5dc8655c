namespace Quillmarch.Game.Vehicle;

/// <summary>An object that the local player may drive.</summary>
public sealed class PlayerControllable : Component
{
    public static readonly Signal<PlayerControllable?> OnActiveControllableChangedEvent = new();

    public static void SetActiveControllable(PlayerControllable? controllable) =>
        OnActiveControllableChangedEvent.Raise(controllable);
}
