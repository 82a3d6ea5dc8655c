using System.CommandLine;
using System.CommandLine.Parsing;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Quillmarch.Rooms.Server;
using Quillmarch.Rooms.Transport;

namespace Quillmarch.Server;

/// <summary>The room server's command line, and its life from start to signal.</summary>
public sealed class ServerCommand : RootCommand
{
    private readonly Option<IPAddress> listenAddress = new("--address")
    {
        Description = "The IPv4 address to listen on; 127.0.0.1 keeps the server to this machine.",
        DefaultValueFactory = _ => IPAddress.Any,
        CustomParser = ParseAddress,
    };

    private readonly Option<ushort> port = new("--port")
    {
        Description = "The UDP port to listen on; 0 picks a free one.",
        DefaultValueFactory = _ => UdpSettings.DefaultPort,
    };

    private readonly Option<string?> configuration = new("--config")
    {
        Description = "A JSON file of remote-configuration values to hand to the games.",
        HelpName = "file",
        CustomParser = ConfigurationFile.Read,
    };

    private readonly Option<ushort> maxConnections = new("--max-connections")
    {
        Description = "How many clients may be connected at once.",
        DefaultValueFactory = _ => (ushort)new ServerOptions().MaxConnections,
    };

    public ServerCommand()
        : base("The Quillmarch room server: lobbies, rooms and the relay between their players.")
    {
        Add(listenAddress);
        Add(port);
        Add(configuration);
        Add(maxConnections);
        SetAction(Serve);
    }

    private async Task<int> Serve(ParseResult arguments, CancellationToken signal)
    {
        using var logs = LoggerFactory.Create(builder =>
            builder.AddSimpleConsole(console =>
                (console.SingleLine, console.TimestampFormat) = (true, "yyyy-MM-dd HH:mm:ss ")
            )
        );
        var log = logs.CreateLogger("rooms");
        var address = new IPEndPoint(arguments.GetRequiredValue(listenAddress), arguments.GetValue(port));
        var options = new ServerOptions
        {
            Configuration = arguments.GetValue(configuration),
            MaxConnections = arguments.GetValue(maxConnections),
        };

        using (var server = UdpServer.TryStart(address, options, log))
        {
            if (server is null)
            {
                log.LogError(
                    "Cannot listen on {Address}: the port is taken, or the address is not this machine's",
                    address
                );
                return 1;
            }
            log.LogInformation("Listening on {Address}:{Port}", address.Address, server.Port);
            await Task.Delay(Timeout.Infinite, signal).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        log.LogInformation("Stopped");
        return 0;
    }

    private static IPAddress ParseAddress(ArgumentResult argument)
    {
        var text = argument.Tokens[0].Value;
        if (IPAddress.TryParse(text, out var address) && address.AddressFamily == AddressFamily.InterNetwork)
            return address;
        argument.AddError($"'{text}' is not an IPv4 address.");
        return IPAddress.None;
    }
}
