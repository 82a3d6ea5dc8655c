/*
 * Runs the room server from its command line until a signal stops it. The constructor registers
 * the options, their validators and Serve as the action; InvokeAsync parses the arguments and
 * calls it. Serve turns the values into ServerOptions, connects to Redis if a lobby is given,
 * binds the UDP port and waits for the first signal, after which a region's server drains. The
 * directory is connected before the server starts, because the options carry it, but announced
 * only after, because the port may be known only then. Failures that Serve logs itself end with
 * exit code 1, a normal stop with 0.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Quillmarch.Rooms.Redis;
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

    /// <summary>
    /// As a ushort, a value outside 0 to 65535 already fails to parse, so no validator is needed.
    /// With 0 the real port is known only from server.Port, once the socket is bound.
    /// </summary>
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

    /// <summary>
    /// The default comes from ServerOptions, so the number is kept in one place; it has to stay at
    /// or below 65535 to survive the cast.
    /// </summary>
    private readonly Option<ushort> maxConnections = new("--max-connections")
    {
        Description = "How many clients may be connected at once.",
        DefaultValueFactory = _ => (ushort)new ServerOptions().MaxConnections,
    };

    private readonly Option<string?> lobby = new("--lobby")
    {
        Description = "redis://HOST:PORT: joins the region of servers that share this lobby in Redis.",
        HelpName = "url",
        CustomParser = RegionSettings.ParseLobby,
    };

    private readonly Option<string?> publicAddress = new("--public-address")
    {
        Description = "HOST:PORT where the region's games reach this server; by default the address it listens on.",
        CustomParser = RegionSettings.ParsePublicAddress,
    };

    /// <summary>
    /// Read only by a server in a region. With 0 the drain ends at its first check, and the type
    /// caps it at 65535 seconds, about 18 hours.
    /// </summary>
    private readonly Option<ushort> drainSeconds = new("--drain-seconds")
    {
        Description =
            "In a region, how long running matches may go on after SIGTERM, while the server takes no new rooms.",
        DefaultValueFactory = _ => 300,
    };

    private readonly Option<int> workers = new("--workers")
    {
        Description = "Threads that run rooms, and sockets on the port; one per core by default.",
        DefaultValueFactory = _ => Environment.ProcessorCount,
    };

    private readonly Option<int> perWorker = new("--connections-per-worker")
    {
        Description =
            "How many clients a worker takes in new rooms before the next worker takes any; past that on every worker, the one with the fewest.",
        DefaultValueFactory = _ => new ServerOptions().ConnectionsPerWorker,
    };

    /// <summary>
    /// A whole percentage here, a share from 0 to 1 in ServerOptions: a share of 0.8 shows as 80,
    /// and Serve divides it by 100 again. Rounding matters because a share of 0.29 times 100 comes
    /// to just under 29 in floating point, which a bare cast would cut to 28.
    /// </summary>
    private readonly Option<int> helperBusy = new("--helper-busy")
    {
        Description =
            "The percentage of its processor time past which, three seconds in a row, a worker has a thread of its own read and write its socket; 100 for never.",
        HelpName = "percent",
        DefaultValueFactory = _ => (int)Math.Round(new ServerOptions().HelperBusyShare * 100),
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

    /// <summary>
    /// Counted in units of 1024 * 1024 bytes, though the options hold bytes: the default is divided
    /// here and Serve multiplies it back.
    /// </summary>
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
        Add(lobby);
        Add(publicAddress);
        Add(drainSeconds);
        Add(workers);
        Add(perWorker);
        Add(helperBusy);
        Add(perAddress);
        Add(newPerSecond);
        Add(memoryBudget);
        // An error added by a validator makes the invocation print it instead of calling Serve, so
        // Serve uses these values without checking their lower bounds again.
        workers.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<int>(), 1));
        perWorker.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<int>(), 1));
        helperBusy.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<int>(), 1));
        perAddress.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<int>(), 1));
        // The least rate, 0.01, is one new connection in 100 seconds. Zero and negative rates are
        // refused, and so is NaN, which CompareTo sorts below every number.
        newPerSecond.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<double>(), 0.01));
        memoryBudget.Validators.Add(result => AtLeast(result, result.GetValueOrDefault<long>(), 1));
        SetAction(Serve);
    }

    /// <summary>Runs the command, with its own handling of SIGTERM and Ctrl+C: see <see cref="Serve"/>.</summary>
    public Task<int> InvokeAsync(string[] args) =>
        Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });

    /// <summary>The first SIGTERM or Ctrl+C stops the server, in a region after its matches; a second one at once.</summary>
    private async Task<int> Serve(ParseResult arguments, CancellationToken cancellation)
    {
        // Cancelled by the first signal or by the caller's token, whichever comes first.
        // InvokeAsync switches off the command-line library's own handling of termination, which
        // leaves the signals to OnSignal below.
        using var first = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        using var second = new CancellationTokenSource();
        void OnSignal(PosixSignalContext context)
        {
            // Without this the runtime would go on to end the process, and neither the drain nor
            // the disposals would run. Which source is cancelled depends on the state of the
            // first: if it is already cancelled, the signal counts as the second and cuts the
            // drain short.
            context.Cancel = true;
            (first.IsCancellationRequested ? second : first).Cancel();
        }
        // Both signals share one handler, so SIGTERM followed by Ctrl+C counts as a first and a
        // second. Declared after the token sources, the registrations are disposed before them.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // Declared before the directory and the server, so it is disposed after them and they can
        // still log while they close.
        using var logs = LoggerFactory.Create(builder =>
            builder.AddSimpleConsole(console =>
                (console.SingleLine, console.TimestampFormat) = (true, "yyyy-MM-dd HH:mm:ss ")
            )
        );
        var log = logs.CreateLogger("rooms");
        var address = new IPEndPoint(arguments.GetRequiredValue(listenAddress), arguments.GetValue(port));
        // Converts the units of the command line: 80 percent becomes a share of 0.8, and 512 MB
        // becomes 536870912 bytes, multiplied as a long.
        var options = new ServerOptions
        {
            Configuration = arguments.GetValue(configuration),
            MaxConnections = arguments.GetValue(maxConnections),
            Workers = arguments.GetValue(workers),
            ConnectionsPerWorker = arguments.GetValue(perWorker),
            HelperBusyShare = arguments.GetValue(helperBusy) / 100.0,
            ConnectionsPerAddress = arguments.GetValue(perAddress),
            NewConnectionsPerSecond = arguments.GetValue(newPerSecond),
            MemoryBudget = arguments.GetValue(memoryBudget) * 1024 * 1024,
        };

        // Stays null outside a region; the null checks further down then skip the announcement and
        // the drain.
        RedisRoomDirectory? directory = null;
        // The options are replaced as well, since the server needs the directory and the tickets
        // that JoinRegion puts into them. A null directory means the reason is already logged, so
        // only the exit code is left to give.
        if (arguments.GetValue(lobby) is { } redis)
        {
            (options, directory) = await JoinRegion(redis, options, log);
            if (directory is null)
                return 1;
        }
        // Disposing null does nothing. As the server's using block lies inside this scope, the
        // server closes before the directory on each way out, early returns included.
        await using var leaving = directory;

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
            // Only now, with the port bound, can the server say where it is reached: with --port
            // 0, the address alone would not tell.
            if (directory is not null)
            {
                var reachable = RegionSettings.PublicAddress(arguments.GetValue(publicAddress), address, server.Port);
                if (reachable is null)
                {
                    log.LogError("A server of a region needs --public-address when it listens on every address");
                    return 1;
                }
                // Passing a function rather than a number lets the directory read the connection
                // count of the moment whenever it calls it.
                await directory.StartAsync(reachable, () => server.Server.ConnectionCount);
                log.LogInformation(
                    "In the region as {Server}, reached at {Address}",
                    directory.Self.ServerId,
                    reachable
                );
            }
            // Cancellation is the normal way out of this wait. Were it to throw, the exception
            // would skip the drain and the exit code of 0.
            await Task.Delay(Timeout.Infinite, first.Token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (directory is not null)
                await Drain(
                    server,
                    directory,
                    TimeSpan.FromSeconds(arguments.GetValue(drainSeconds)),
                    log,
                    second.Token
                );
        }
        log.LogInformation("Stopped");
        return 0;
    }

    /// <summary>Null options if the region cannot be joined, with the reason logged; never the secret itself.</summary>
    private static async Task<(ServerOptions Options, RedisRoomDirectory? Directory)> JoinRegion(
        string redis,
        ServerOptions options,
        ILogger log
    )
    {
        // The secret goes only to the ticket office below; the log gets the fault text.
        if (RegionSettings.ReadSecret(out var fault) is not { } secret)
        {
            log.LogError("{Fault}", fault);
            // The options come back unchanged; the null directory is what tells Serve to give up.
            return (options, null);
        }
        // The password is read from the environment and appended to the endpoint as a connection
        // setting. An empty variable counts as unset and leaves the endpoint as it was given.
        var endpoint = Environment.GetEnvironmentVariable(RegionSettings.PasswordVariable) is { Length: > 0 } password
            ? $"{redis},password={password}"
            : redis;
        // The directory and the ticket office take the same ServerId, so both speak for one
        // server.
        var directory = await RedisRoomDirectory.ConnectAsync(endpoint, options.ServerId, log);
        return (
            options with
            {
                Directory = directory,
                Tickets = new TicketOffice(secret, options.ServerId),
            },
            directory
        );
    }

    /// <summary>
    /// Takes no new rooms and no new players from matchmaking, and lets the running matches go on until they end or the
    /// time is up; a second signal stops the server at once.
    /// </summary>
    private static async Task Drain(
        UdpServer server,
        RedisRoomDirectory directory,
        TimeSpan atMost,
        ILogger log,
        CancellationToken again
    )
    {
        // Both flags go up before the beat, so whatever it tells the region is told with draining
        // already on.
        server.Server.IsDraining = directory.IsDraining = true;
        await directory.BeatNowAsync();
        log.LogInformation(
            "Draining: {Rooms} rooms play on for up to {Seconds} s; no new rooms",
            server.Server.RoomCount,
            atMost.TotalSeconds
        );
        // Rooms are counted about once a second, so the drain may outlast its limit by up to a
        // second. With no rooms it returns at once. A second signal breaks off the delay without
        // throwing, and the loop's condition then ends it; the server is closed when Serve leaves
        // its using block.
        var end = DateTime.UtcNow + atMost;
        while (server.Server.RoomCount > 0 && DateTime.UtcNow < end && !again.IsCancellationRequested)
            await Task.Delay(TimeSpan.FromSeconds(1), again).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    private static void AtLeast<T>(OptionResult result, T value, T least)
        where T : IComparable<T>
    {
        // A value equal to the least passes.
        if (value.CompareTo(least) < 0)
            result.AddError($"{result.Option.Name} must be at least {least}.");
    }

    private static IPAddress ParseAddress(ArgumentResult argument)
    {
        var text = argument.Tokens[0].Value;
        // TryParse alone would also accept IPv6 text such as ::1, which the address family check
        // turns down.
        if (IPAddress.TryParse(text, out var address) && address.AddressFamily == AddressFamily.InterNetwork)
            return address;
        argument.AddError($"'{text}' is not an IPv4 address.");
        // Only satisfies the return type: the error added above keeps Serve from running with it.
        return IPAddress.None;
    }
}
