namespace Quillmarch.Game.Vehicle;

/// <summary>Gives a player the character chosen in the garage.</summary>
public sealed class NetPlayerCharacterChanger : NetCharacterChanger
{
    protected override string GetCurrentCharacterID() => SaveUtility.GetCurrentCharacterID();
}
