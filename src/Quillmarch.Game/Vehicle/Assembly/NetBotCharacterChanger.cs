namespace Quillmarch.Game.Vehicle;

/// <summary>Gives a bot the character that it drew when it joined.</summary>
public sealed class NetBotCharacterChanger : NetCharacterChanger
{
    protected override string GetCurrentCharacterID() => Require<NetBot>().CharacterIDChosenAtStart;
}
