namespace Quillmarch.Rooms.Redis;

/// <summary>A server of the region: its id in the directory, and the address where clients reach it.</summary>
public sealed record RegionMember(string ServerId, string Address)
{
    public static string NewServerId() => Guid.NewGuid().ToString("N")[..12];
}

/// <summary>What a server tells the region of itself at every heartbeat.</summary>
public sealed record ServerLoad(int Connections, IReadOnlyDictionary<string, int> OnlineByVersion);
