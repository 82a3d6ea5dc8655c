namespace Quillmarch.Engine.Networking;

/// <summary>A room server, with the name that players see.</summary>
public sealed record Region(string Name, string Address);
