namespace Quillmarch.Game.Modes;

/// <summary>Opens the garage for the player who uses it.</summary>
public sealed class CharacterSelectorTerminal : Component
{
    public void OnInteraction() => GarageManager.Open();
}
