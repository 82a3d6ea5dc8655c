namespace Quillmarch.Game.Vehicle;

/// <summary>A character that another can ride.</summary>
public sealed class NetMountable : NetBehaviour
{
    /// <summary>How the rider sits; <see cref="none"/> cannot be mounted.</summary>
    public enum MountType
    {
        none,
        mechs,
        quads,
        beast,
        robots,
    }
}
