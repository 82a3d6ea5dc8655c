using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// The question a server asks before it holds anything for a connection: a client must echo a cookie that the server
/// made from the client's address, the time and a secret of its own. Only a sender that receives at its address can
/// answer, so a flood from forged addresses costs one reply each and leaves nothing behind.
/// </summary>
internal sealed class Challenge
{
    public const int CookieSize = 16;

    /// <summary>An ask is at least as long as its answer, so that the server never sends more than it was sent.</summary>
    public const int AskSize = 64;

    /// <summary>A cookie is good for one to two of these.</summary>
    private const double EpochSeconds = 30;

    private static readonly byte[] AskMark = "QMASK1"u8.ToArray();
    private static readonly byte[] CookieMark = "QMCOOKIE1"u8.ToArray();

    private readonly byte[] secret = RandomNumberGenerator.GetBytes(32);

    /// <summary>What a client sends to be asked.</summary>
    public static byte[] Ask()
    {
        var ask = new byte[AskSize];
        AskMark.CopyTo(ask, 0);
        return ask;
    }

    public static bool IsAsk(ReadOnlySpan<byte> datagram) => datagram.Length >= AskSize && datagram.StartsWith(AskMark);

    /// <summary>
    /// An ask of a client of the revision before routes, whose datagrams carry no route byte, so that the server took
    /// the last byte of its ask for one. It is answered as it expects, to be refused for its revision when it connects.
    /// </summary>
    public static bool IsOlderAsk(ReadOnlySpan<byte> datagram) =>
        datagram.Length == AskSize - 1 && datagram.StartsWith(AskMark);

    /// <summary>The server's answer to an ask: the cookie, then the route that the client's datagrams are to carry.</summary>
    public byte[] Answer(IPEndPoint client, double now, byte route) => [.. OlderAnswer(client, now), route];

    /// <summary>The answer that a client of the revision before routes expects.</summary>
    public byte[] OlderAnswer(IPEndPoint client, double now) => [.. CookieMark, .. Cookie(client, Epoch(now))];

    /// <summary>The cookie in a server's answer and the route that it gives, or null if the datagram is no answer.</summary>
    public static (byte[] Cookie, byte Route)? CookieIn(ReadOnlySpan<byte> datagram) =>
        datagram.Length == CookieMark.Length + CookieSize + 1 && datagram.StartsWith(CookieMark)
            ? (datagram[CookieMark.Length..^1].ToArray(), datagram[^1])
            : null;

    public bool Verify(IPEndPoint client, ReadOnlySpan<byte> cookie, double now)
    {
        var epoch = Epoch(now);
        return cookie.Length == CookieSize
            && (
                CryptographicOperations.FixedTimeEquals(cookie, Cookie(client, epoch))
                || CryptographicOperations.FixedTimeEquals(cookie, Cookie(client, epoch - 1))
            );
    }

    private static long Epoch(double now) => (long)Math.Floor(now / EpochSeconds);

    private byte[] Cookie(IPEndPoint client, long epoch)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        client.Address.MapToIPv6().TryWriteBytes(input, out _);
        BinaryPrimitives.WriteUInt16LittleEndian(input[16..], (ushort)client.Port);
        BinaryPrimitives.WriteInt64LittleEndian(input[18..], epoch);
        return HMACSHA256.HashData(secret, input)[..CookieSize];
    }
}
