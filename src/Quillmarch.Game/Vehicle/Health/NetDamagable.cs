namespace Quillmarch.Game.Vehicle;

/// <summary>The health and the team of everything that can be hurt.</summary>
public class NetDamagable : NetBehaviour
{
    public static readonly Signal<NetDamagable> OnDeathEvent = new();

    public int AllyGroup { get; set; } = -1;
}
