namespace Quillmarch.Game.Modes;

/// <summary>A bot's choice of target.</summary>
public sealed class NetNPCTargeting : NetTargeting
{
    public float DistanceToTargetSqr { get; set; }
}
