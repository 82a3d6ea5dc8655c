namespace Quillmarch.Game.Vehicle;

/// <summary>Hears from the <see cref="PlayerControllable"/> beside it whether the local player drives their object.</summary>
public interface IPlayerControlListener
{
    void OnControlStateChanged(bool hasPlayerControl);
}
