namespace Quillmarch.Game.Vehicle;

/// <summary>The point that a character aims at.</summary>
public sealed class NetAimer : NetBehaviour
{
    public Vector3 AimPoint { get; set; }
}
