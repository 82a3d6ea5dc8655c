namespace Quillmarch.Game.Modes;

/// <summary>Marks an object as a hazard that punishes trespassers. It does nothing by itself.</summary>
public sealed class NetPunisherController : Component;
