namespace Quillmarch.Game.Modes;

/// <summary>The current target of a character or turret.</summary>
public abstract class NetTargeting : NetBehaviour;
