namespace Quillmarch.Game.Vehicle;

/// <summary>Moves a character.</summary>
public sealed class NetMovable : NetBehaviour
{
    public bool updateGroundNormal;
    public bool canStrafe;
    public bool alwaysStrafing;
}
