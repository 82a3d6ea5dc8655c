namespace Quillmarch.Engine.Physics;

/// <summary>Where a cast met a collider. The normal points out of the collider.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
