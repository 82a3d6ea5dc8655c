namespace Quillmarch.Engine.Physics;

/// <summary>The first touch of a rigid body and a collider, as one of the two objects is told of it.</summary>
public readonly ref struct Collision(Collider other, Vector3 relativeVelocity, ReadOnlySpan<Vector3> points)
{
    public Collider Other { get; } = other;

    /// <summary>The other's velocity less this object's, just before they met.</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;

    /// <summary>Where they touch, in world space.</summary>
    public ReadOnlySpan<Vector3> Points { get; } = points;
}
