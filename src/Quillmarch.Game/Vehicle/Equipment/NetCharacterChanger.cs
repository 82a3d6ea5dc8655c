namespace Quillmarch.Game.Vehicle;

/// <summary>Builds a character from its preset on every client.</summary>
public abstract class NetCharacterChanger : NetBehaviour
{
    public static readonly Signal<NetCharacterChanger> OnCharacterChangedEvent = new();

    public PlayerCharacterPreset? CurrentCharacterPreset { get; protected set; }
}
