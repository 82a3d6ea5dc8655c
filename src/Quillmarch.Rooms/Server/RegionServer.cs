namespace Quillmarch.Rooms.Server;

/// <summary>A server of a region: its id in the directory, and the address where clients reach it.</summary>
public sealed record RegionServer(string ServerId, string Address);
