namespace Quillmarch.Game.Modes;

/// <summary>Lets a character carry objects.</summary>
public sealed class NetDraggableCarrier : NetBehaviour;
