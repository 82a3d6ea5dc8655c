namespace Quillmarch.Engine.Graphics;

/// <summary>One live particle, in world space or, for a local emitter, in the emitter's.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Quaternion Orientation;
    public Color Color;
    public float Size;
    public float Angle;
    public float Spin;
    public float Age;
    public float Lifetime;
}

public enum EmitterShape
{
    /// <summary>From a disc, forward (+z), spreading by the emitter's angle.</summary>
    Cone,
    Sphere,

    /// <summary>The upper (+y) half of a sphere.</summary>
    Dome,

    /// <summary>From the rim of a level circle, outward.</summary>
    Circle,

    /// <summary>From anywhere on a level disc, upward, spreading by the emitter's angle.</summary>
    Disc,

    /// <summary>From anywhere in a box, forward, spreading by the emitter's angle.</summary>
    Box,
}

public enum ParticleFacing
{
    Camera,

    /// <summary>Stretched along its motion.</summary>
    Velocity,

    /// <summary>Lying level in the world.</summary>
    Ground,

    /// <summary>Across the emitter's forward direction; a model is turned as the emitter was.</summary>
    Emitter,
}
