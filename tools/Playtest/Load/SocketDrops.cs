using System.Globalization;
using System.Net;

namespace Playtest;

/// <summary>
/// Datagrams that the system threw away because a socket's receive buffer was full, by whose socket it was: a server
/// that cannot keep up loses them on its own sockets, a load generator that cannot on its clients'. Read from the
/// system's table of UDP sockets, where there is one (Linux); the counts only grow while a socket lives.
/// </summary>
internal sealed record SocketDrops(long Server, long Load)
{
    private const string Table = "/proc/net/udp";

    /// <summary>The drops so far on the sockets of these server ports on 127.0.0.1, and on every client's of 127.1 and 127.2.</summary>
    public static SocketDrops? Read(IReadOnlyCollection<int> serverPorts)
    {
        if (!File.Exists(Table))
            return null;
        long server = 0,
            load = 0;
        foreach (var line in File.ReadLines(Table).Skip(1))
        {
            if (Parse(line) is not var (address, port, drops))
                continue;
            var bytes = address.GetAddressBytes();
            if (bytes is [127, 0, 0, 1] && serverPorts.Contains(port))
                server += drops;
            else if (bytes is [127, 1 or 2, _, _])
                load += drops;
        }
        return new SocketDrops(server, load);
    }

    /// <summary>What was dropped between two readings; sockets opened or closed between them count what they hold.</summary>
    public static SocketDrops? Between(SocketDrops? before, SocketDrops? after) =>
        before is null || after is null
            ? null
            : new SocketDrops(Math.Max(after.Server - before.Server, 0), Math.Max(after.Load - before.Load, 0));

    /// <summary>A row is `sl local_address rem_address st ... drops`, the local address as hex in the system's byte order.</summary>
    internal static (IPAddress Address, int Port, long Drops)? Parse(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5 || fields[1].Split(':') is not [var host, var port] || host.Length != 8)
            return null;
        if (
            !uint.TryParse(host, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var raw)
            || !int.TryParse(port, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var number)
            || !long.TryParse(fields[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var drops)
        )
            return null;
        return (new IPAddress(BitConverter.GetBytes(raw)), number, drops);
    }
}
