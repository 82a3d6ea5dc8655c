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

    /// <summary>
    /// The drops so far on the sockets of these server ports on 127.0.0.1, and on those that the load processes hold,
    /// whoever else tests on the machine meanwhile.
    /// </summary>
    public static SocketDrops? Read(IReadOnlyCollection<int> serverPorts, IEnumerable<int> loadProcesses)
    {
        if (!File.Exists(Table))
            return null;
        var held = loadProcesses.SelectMany(SocketsOf).ToHashSet();
        long server = 0,
            load = 0;
        foreach (var line in File.ReadLines(Table).Skip(1))
        {
            if (Parse(line) is not var (address, port, inode, drops))
                continue;
            if (address.Equals(IPAddress.Loopback) && serverPorts.Contains(port))
                server += drops;
            else if (held.Contains(inode))
                load += drops;
        }
        return new SocketDrops(server, load);
    }

    /// <summary>What was dropped between two readings; sockets opened or closed between them count what they hold.</summary>
    public static SocketDrops? Between(SocketDrops? before, SocketDrops? after) =>
        before is null || after is null
            ? null
            : new SocketDrops(Math.Max(after.Server - before.Server, 0), Math.Max(after.Load - before.Load, 0));

    /// <summary>A row is `sl local_address rem_address st tx:rx tr:when retransmits uid timeout inode ref pointer drops`, the local address as hex in the system's byte order.</summary>
    internal static (IPAddress Address, int Port, long Inode, long Drops)? Parse(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 13 || fields[1].Split(':') is not [var host, var port] || host.Length != 8)
            return null;
        if (
            !uint.TryParse(host, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var raw)
            || !int.TryParse(port, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var number)
            || !long.TryParse(fields[9], NumberStyles.None, CultureInfo.InvariantCulture, out var inode)
            || !long.TryParse(fields[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var drops)
        )
            return null;
        return (new IPAddress(BitConverter.GetBytes(raw)), number, inode, drops);
    }

    /// <summary>The sockets that a process holds open, by their inode; none once it has gone.</summary>
    private static IEnumerable<long> SocketsOf(int process)
    {
        var found = new List<long>();
        try
        {
            foreach (var descriptor in Directory.EnumerateFileSystemEntries($"/proc/{process}/fd"))
                if (
                    new FileInfo(descriptor).LinkTarget is { } target
                    && target.StartsWith("socket:[", StringComparison.Ordinal)
                    && long.TryParse(target.AsSpan(8, target.Length - 9), CultureInfo.InvariantCulture, out var inode)
                )
                    found.Add(inode);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException) { }
        return found;
    }
}
