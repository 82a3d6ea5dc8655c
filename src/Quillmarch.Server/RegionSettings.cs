using System.CommandLine.Parsing;
using System.Net;
using System.Text;
using Quillmarch.Rooms.Server;
using Quillmarch.Rooms.Transport;

namespace Quillmarch.Server;

/// <summary>How a server joins a region: the shared lobby, the secret that signs its tickets and its public address.</summary>
internal static class RegionSettings
{
    /// <summary>The region's secret, which the servers of a region share. It is never logged.</summary>
    public const string SecretVariable = "QUILLMARCH_REGION_SECRET";

    /// <summary>For a Redis that asks for one; a password on the command line would show in the list of processes.</summary>
    public const string PasswordVariable = "QUILLMARCH_REDIS_PASSWORD";

    /// <summary>Reads <c>redis://host:port</c>, or <c>redis://host:port/database</c>, into what the Redis client takes.</summary>
    public static string? ParseLobby(ArgumentResult argument)
    {
        var text = argument.Tokens[0].Value;
        if (
            Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && uri.Scheme == "redis"
            && uri.UserInfo.Length == 0
            && uri.Query.Length == 0
            && uri.Fragment.Length == 0
            && Uri.CheckHostName(uri.Host) is UriHostNameType.Dns or UriHostNameType.IPv4
            && Database(uri.AbsolutePath) is { } database
        )
            return $"{uri.Host}:{(uri.Port < 0 ? 6379 : uri.Port)}{database}";
        argument.AddError($"'{text}' is not a lobby: give redis://HOST:PORT, and any password in {PasswordVariable}.");
        return null;
    }

    private static string? Database(string path) =>
        path is "" or "/" ? ""
        : byte.TryParse(path.AsSpan(1), out var number) && path == $"/{number}" ? $",defaultDatabase={number}"
        : null;

    public static string? ParsePublicAddress(ArgumentResult argument)
    {
        var text = argument.Tokens[0].Value;
        if (ServerAddress.TryParse(text, out var address) && text.Contains(':'))
            return address.ToString();
        argument.AddError($"'{text}' is not HOST:PORT.");
        return null;
    }

    /// <summary>The secret from the environment, or null with the reason.</summary>
    public static byte[]? ReadSecret(out string? fault)
    {
        var secret = Encoding.UTF8.GetBytes(Environment.GetEnvironmentVariable(SecretVariable) ?? "");
        fault =
            secret.Length >= TicketOffice.MinSecretBytes
                ? null
                : $"A region needs its secret, of {TicketOffice.MinSecretBytes} bytes or more, in {SecretVariable}.";
        return fault is null ? secret : null;
    }

    /// <summary>Where clients of the region reach this server: as given, or the address it listens on.</summary>
    public static string? PublicAddress(string? given, IPEndPoint listening, int port) =>
        given
        ?? (
            listening.Address.Equals(IPAddress.Any) ? null : new ServerAddress($"{listening.Address}", port).ToString()
        );
}
