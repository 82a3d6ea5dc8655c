namespace Quillmarch.Rooms.Transport;

/// <summary>A server's host name or IPv4 address, and its port.</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    /// <summary>Reads <c>host</c> or <c>host:port</c>.</summary>
    public static bool TryParse(string text, out ServerAddress address)
    {
        var parts = text.Split(':');
        ushort port = UdpSettings.DefaultPort;
        var hasPort = parts.Length == 1 || parts.Length == 2 && ushort.TryParse(parts[1], out port) && port > 0;
        address = new ServerAddress(parts[0], port);
        return hasPort && Uri.CheckHostName(parts[0]) is UriHostNameType.Dns or UriHostNameType.IPv4;
    }

    public override string ToString() => $"{Host}:{Port}";
}
