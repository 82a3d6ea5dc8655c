namespace Quillmarch.Game.Vehicle;

/// <summary>Marks a collider that the crosshair does not settle on: the aim goes into the distance instead.</summary>
public sealed class IgnoredByCameraAiming : Component;
