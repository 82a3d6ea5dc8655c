namespace Quillmarch.Game.Weapons;

/// <summary>Turns a turret toward the aim point.</summary>
public sealed class NetTurret : NetBehaviour
{
    public Transform? turret;
    public bool updateTurretRotation = true;
}
