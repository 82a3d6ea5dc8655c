/*
 * Declares the command line's network options and turns their parsed values into a connector and
 * the engine's options. AddTo must run before parsing, as the parse result is read back through
 * the same option objects that it puts on the command. The connector from CreateConnector is then
 * passed to TryHost, which starts the server early for a host, and to Apply, which writes it into
 * the engine's options. Malformed text becomes a parse error, not an exception.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Quillmarch.Rooms.Transport;

namespace Quillmarch;

/// <summary>The part of the command line that says which room server the game uses, or that it is one.</summary>
internal sealed class NetworkArguments
{
    private readonly Option<bool> host = new("--host")
    {
        Description = "Opens this game's room server to the network, for friends to join.",
    };
    private readonly Option<string?> server = new("--server")
    {
        Description = "Plays on another machine's room server.",
        HelpName = "address[:port]",
        CustomParser = argument => CheckAddress(argument.Tokens[0].Value, argument),
    };
    /// <summary>
    /// Repeats gather into one array: --region A=a --region B=b reaches the parser as two tokens.
    /// </summary>
    private readonly Option<Region[]> regions = new("--region")
    {
        Description = "A server to offer in the region menu; give it once for each.",
        HelpName = "name=address[:port]",
        CustomParser = argument => [.. argument.Tokens.Select(token => ParseRegion(token.Value, argument))],
    };
    private readonly Option<ushort> port = new("--port")
    {
        Description = "The UDP port of this machine's room server.",
        DefaultValueFactory = _ => UdpSettings.DefaultPort,
    };

    public void AddTo(Command command)
    {
        foreach (var option in new Option[] { host, server, regions, port })
            command.Add(option);
        command.Validators.Add(parsed =>
        {
            // Only a --host that was typed counts, not one filled in by default; --host false
            // beside --server is refused too.
            if (parsed.GetResult(host) is { Implicit: false } && parsed.GetResult(server) is not null)
                parsed.AddError("Give either --host or --server, not both.");
            // 0 is a valid ushort, so the option's own conversion lets it through. Text that is no
            // ushort, such as 70000, is left to that conversion to report.
            if (
                parsed.GetResult(port)?.Tokens is [var given]
                && ushort.TryParse(given.Value, out ushort number)
                && number == 0
            )
                parsed.AddError("The port is a number from 1 to 65535.");
        });
    }

    public bool IsHosting(ParseResult parsed) => parsed.GetValue(host);

    /// <summary>
    /// Without --host the end point is loopback, which other machines cannot reach.
    /// </summary>
    public HostingConnector CreateConnector(ParseResult parsed, ILogger log) =>
        new(new IPEndPoint(IsHosting(parsed) ? IPAddress.Any : IPAddress.Loopback, parsed.GetValue(port)), log);

    /// <summary>Starts the server now if the player asked to host, and says where friends find it. False if it cannot start.</summary>
    public bool TryHost(ParseResult parsed, HostingConnector connector)
    {
        // Not hosting counts as success, so false means only that a requested server failed to
        // start.
        if (!IsHosting(parsed))
            return true;
        if (!connector.TryHost())
            return false;

        Console.WriteLine("Hosting. Friends start their game with:");
        foreach (var address in OwnAddresses().DefaultIfEmpty(IPAddress.Loopback))
            Console.WriteLine($"  --server {address}:{parsed.GetValue(port)}");
        return true;
    }

    /// <summary>
    /// A --server address serves as the region's name as well; otherwise the default region keeps
    /// its name and points at the connector.
    /// </summary>
    public EngineOptions Apply(ParseResult parsed, HostingConnector connector, EngineOptions options) =>
        options with
        {
            Connector = connector,
            DefaultRegion = parsed.GetValue(server) is { } address
                ? new Region(address, address)
                : options.DefaultRegion with
                {
                    Address = connector.LocalAddress,
                },
            Regions = parsed.GetValue(regions) ?? [],
        };

    private static IEnumerable<IPAddress> OwnAddresses() =>
        NetworkInterface
            .GetAllNetworkInterfaces()
            .Where(card => card.OperationalStatus != OperationalStatus.Down)
            .SelectMany(card => card.GetIPProperties().UnicastAddresses, (_, unicast) => unicast.Address)
            .Where(address => address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address));

    private static Region ParseRegion(string text, ArgumentResult argument)
    {
        // Only the first equals sign splits, so a=b=c gives the name a and the address b=c; an
        // empty name is refused.
        if (text.Split('=', 2) is [{ Length: > 0 } name, var address])
            return new Region(name, CheckAddress(address, argument));

        argument.AddError($"'{text}' is not a region's name and server, such as Europe=eu.example.org:7420.");
        // The parser must return something, though the error has already failed the parse.
        return new Region(text, text);
    }

    private static string CheckAddress(string text, ArgumentResult argument)
    {
        if (!ServerAddress.TryParse(text, out _))
            argument.AddError($"'{text}' is not a server address, such as 192.168.1.20 or example.org:7420.");
        return text;
    }
}
