namespace Quillmarch.Game.Modes;

/// <summary>The seeded choices of a bot.</summary>
public sealed class NetBot : NetBehaviour
{
    public int RandomSeed { get; private set; }
    public string CharacterIDChosenAtStart { get; private set; } = "";
}
