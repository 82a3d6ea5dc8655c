using System.Net;
using Microsoft.Extensions.Logging;
using Quillmarch.Rooms.Server;

namespace Quillmarch.Rooms.Transport;

/// <summary>A UDP connector that starts the server of this machine in-process, whenever it is asked for and missing.</summary>
/// <param name="listenOn">Where that server listens: on loopback, or open to the network.</param>
public sealed class HostingConnector(IPEndPoint listenOn, ILogger? log = null) : IConnector, IDisposable
{
    private readonly UdpConnector udp = new();
    private UdpServer? server;

    /// <summary>The address of this machine's server.</summary>
    public string LocalAddress { get; } = new ServerAddress(IPAddress.Loopback.ToString(), listenOn.Port).ToString();

    public double Now => udp.Now;

    /// <summary>
    /// False if the port is taken, which as a rule means that a server runs there already. A game's server is for
    /// friends, and one worker carries hundreds of them.
    /// </summary>
    public bool TryHost() =>
        (server ??= UdpServer.TryStart(listenOn, new ServerOptions { Workers = 1 }, log)) is not null;

    public IConnection Connect(string address)
    {
        if (address == LocalAddress)
            TryHost();
        return udp.Connect(address);
    }

    public void Dispose()
    {
        // The server goes first: guests should hear that it stopped, not see the host leave and play on for a moment.
        server?.Dispose();
        udp.Dispose();
    }
}
