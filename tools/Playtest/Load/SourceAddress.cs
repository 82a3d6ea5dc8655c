using System.Net;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>Connections from one of this machine's loopback addresses, as from a player's machine of its own.</summary>
internal static class SourceAddress
{
    public static IConnector From(this UdpConnector connector, IPAddress from) => new Sourced(connector, from);

    private sealed class Sourced(UdpConnector connector, IPAddress from) : IConnector
    {
        public double Now => connector.Now;

        public IConnection Connect(string address) => connector.Connect(address, from);
    }
}
