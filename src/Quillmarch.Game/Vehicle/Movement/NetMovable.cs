namespace Quillmarch.Game.Vehicle;

/// <summary>Moves a character.</summary>
public sealed class NetMovable : NetBehaviour
{
    public Vector3 velocity;
    public bool updateGroundNormal;
    public bool canStrafe;
    public bool alwaysStrafing;
    public ModificableFloat maxMoveSpeed = new();
}
