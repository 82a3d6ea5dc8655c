namespace Quillmarch.Game.Vehicle;

/// <summary>How deep a character is in water.</summary>
public sealed class NetSubmergable : NetBehaviour;
