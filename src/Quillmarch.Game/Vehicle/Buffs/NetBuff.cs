namespace Quillmarch.Game.Vehicle;

/// <summary>A timed status effect, as a networked object of its own.</summary>
public class NetBuff : NetBehaviour, IHaveID
{
    [Authored]
    public string ID { get; private set; } = "";
}
