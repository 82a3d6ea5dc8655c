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

    private readonly Option<int> workers = new("--workers")
    {
        Description = "Threads that run rooms, each with a socket of its own on the port; one per core by default.",
        DefaultValueFactory = _ => Environment.ProcessorCount,
    };

    private readonly Option<int> perAddress = new("--connections-per-address")
    {
        Description = "How many clients one address may connect at once.",
        DefaultValueFactory = _ => new ServerOptions().ConnectionsPerAddress,
    };

    private readonly Option<double> newPerSecond = new("--new-connections-per-second")
    {
        Description = "How many new connections one address may open a second, with three seconds' worth saved up.",
        DefaultValueFactory = _ => new ServerOptions().NewConnectionsPerSecond,
    };

    private readonly Option<long> memoryBudget = new("--memory-budget")
    {
        Description = "Megabytes of rooms, connections and kept objects past which new ones are refused.",
        HelpName = "MB",
        DefaultValueFactory = _ => Quillmarch.Rooms.Server.MemoryBudget.Default / (1024 * 1024),
    };

    public ServerCommand()
        : base("The Quillmarch room server: lobbies, rooms and the relay between their players.")
    {
        Add(listenAddress);
        Add(port);
        Add(configuration);
        Add(maxConnections);
        Add(workers);
        Add(perAddress);
        Add(newPerSecond);
        Add(memoryBudget);
        workers.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<int>(), 1));
        perAddress.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<int>(), 1));
        newPerSecond.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<double>(), 0.01));
        memoryBudget.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<long>(), 1));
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
            Workers = arguments.GetValue(workers),
            ConnectionsPerAddress = arguments.GetValue(perAddress),
            NewConnectionsPerSecond = arguments.GetValue(newPerSecond),
            MemoryBudget = arguments.GetValue(memoryBudget) * 1024 * 1024,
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
            log.LogInformation(
                "{Workers} workers; at most {Connections} connections, {PerAddress} from one address; a memory budget of {Budget} MB",
                options.Workers,
                options.MaxConnections,
                options.ConnectionsPerAddress,
                options.MemoryBudget / (1024 * 1024)
            );
            await Task.Delay(Timeout.Infinite, signal).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        log.LogInformation("Stopped");
        return 0;
    }

    private static void AtLeast<T>(OptionResult result, T value, T least)
        where T : IComparable<T>
    {
        if (value.CompareTo(least) < 0)
            result.AddError($"{result.Option.Name} must be at least {least}.");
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
