namespace Quillmarch.Engine.Physics;

/// <summary>A surface that a character controller ran into. The normal points out of it, toward the character.</summary>
public readonly record struct ControllerHit(Collider Collider, Vector3 Point, Vector3 Normal);
