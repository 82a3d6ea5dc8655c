namespace Quillmarch.Game.Modes;

/// <summary>The cart stops short of any collider on or below this object.</summary>
public sealed class BDCartObstacle : Component;
