namespace Quillmarch.Game.Vehicle;

/// <summary>Demands shots while the fire button is held.</summary>
public sealed class PlayerShootInput : PlayerInput, IShootInput
{
    [Authored]
    private StringReference _fireButtonName = new("Fire1");

    public bool IsShotDemanded => IsEnabled && Input.Held(_fireButtonName);
}
