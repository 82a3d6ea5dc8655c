using System.Buffers.Text;
using System.Security.Cryptography;

namespace Quillmarch.Rooms.Server;

/// <summary>What a ticket lets its bearer do on the server it names.</summary>
public enum TicketKind
{
    /// <summary>Take up the seat that the reservation holds in the room, which the client asked for by name.</summary>
    Join,

    /// <summary>The same, for a room that matchmaking chose.</summary>
    Match,

    /// <summary>Create the room of that name: the region chose this server for it.</summary>
    Create,
}

/// <summary>A signed permission, with which a server sends a client to another server of its region.</summary>
public sealed record RoomTicket(
    TicketKind Kind,
    string Version,
    string Room,
    string ServerId,
    string Reservation,
    long ExpiresAtMs
);

/// <summary>
/// Issues tickets and takes them back. A ticket is signed with the region's secret, names the one server that takes
/// it, lapses after a few seconds and is taken once; any other is refused.
/// </summary>
public sealed class TicketOffice
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(10);

    /// <summary>A shorter secret is too easily guessed.</summary>
    public const int MinSecretBytes = 16;

    private const int MacBytes = 32;

    private readonly byte[] secret;
    private readonly string serverId;
    private readonly TimeProvider clock;
    private readonly Dictionary<string, long> taken = [];
    private readonly Lock gate = new();

    public TicketOffice(byte[] secret, string serverId, TimeProvider? clock = null)
    {
        if (secret.Length < MinSecretBytes)
            throw new ArgumentException($"The region's secret needs at least {MinSecretBytes} bytes.", nameof(secret));
        (this.secret, this.serverId, this.clock) = (secret.ToArray(), serverId, clock ?? TimeProvider.System);
    }

    public string Issue(TicketKind kind, string version, string room, string toServer, string reservation)
    {
        var writer = new PacketWriter();
        writer.WriteInt((int)kind);
        writer.WriteName(version);
        writer.WriteName(room);
        writer.WriteName(toServer);
        writer.WriteName(reservation);
        writer.WriteLong(Now + (long)Lifetime.TotalMilliseconds);
        var signed = new byte[writer.Length + MacBytes];
        writer.Written.Span.CopyTo(signed);
        HMACSHA256.HashData(secret, writer.Written.Span, signed.AsSpan(writer.Length));
        return Base64Url.EncodeToString(signed);
    }

    /// <summary>Null for a ticket that is forged, lapsed, taken already, or for another server or version.</summary>
    public RoomTicket? Redeem(string text, string version)
    {
        if (Read(text) is not var (ticket, mac) || ticket.ServerId != serverId || ticket.Version != version)
            return null;
        var now = Now;
        if (now >= ticket.ExpiresAtMs)
            return null;
        lock (gate)
        {
            foreach (var (seen, expires) in taken)
            {
                if (expires <= now)
                    taken.Remove(seen);
            }
            return taken.TryAdd(mac, ticket.ExpiresAtMs) ? ticket : null;
        }
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private (RoomTicket, string Mac)? Read(string text)
    {
        if (text.Length > Limits.TicketLength || !Base64Url.IsValid(text))
            return null;
        var signed = Base64Url.DecodeFromChars(text);
        if (signed.Length <= MacBytes)
            return null;
        var payload = signed.AsMemory(0, signed.Length - MacBytes);
        var expected = HMACSHA256.HashData(secret, payload.Span);
        if (!CryptographicOperations.FixedTimeEquals(expected, signed.AsSpan(payload.Length)))
            return null;
        try
        {
            var reader = new PacketReader().Open(payload);
            var ticket = new RoomTicket(
                (TicketKind)reader.ReadInt(0, (int)TicketKind.Create),
                reader.ReadName(),
                reader.ReadName(),
                reader.ReadName(),
                reader.ReadName(),
                reader.ReadLong()
            );
            reader.ExpectEnd();
            return (ticket, Convert.ToHexString(expected));
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}
