namespace Quillmarch.Game.Modes;

/// <summary>A bot's choice of target.</summary>
public sealed class NetNPCTargeting : NetTargeting
{
    public NetDamagable? Target { get; set; }
    public float TimeSinceLastTargetChange { get; set; }
    public float DistanceToTargetSqr { get; set; }
}
