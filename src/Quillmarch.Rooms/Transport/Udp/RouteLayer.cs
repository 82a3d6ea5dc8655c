using System.Net;
using LiteNetLib.Layers;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Adds to each datagram that a client sends one byte: the number of the server's worker that holds its connection,
/// which the server's challenge told it, so that the system hands the datagram to that worker's socket. Until the
/// client knows it, the byte says so, and the system picks a socket as it likes. The server takes the byte off before
/// the library sees the datagram; nothing comes back with one. A client of a shared socket has its datagrams kept here
/// for that socket, to leave from its own address.
/// </summary>
internal sealed class RouteLayer() : PacketLayerBase(1)
{
    /// <summary>No worker: the system chooses the socket.</summary>
    public const byte Unknown = 0xFF;

    public byte Route { get; set; } = Unknown;

    /// <summary>The socket that sends this client's datagrams, if one shared by many does, and its address there.</summary>
    public (SharedSocket Socket, uint From)? Shared { get; set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) { }

    /// <summary>The library leaves room for the byte after the datagram.</summary>
    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        data[offset + length] = Route;
        length++;
        if (Shared is var (socket, from) && socket.Keep(endPoint, from, data.AsSpan(offset, length)))
            endPoint = SharedSocket.Kept;
    }
}
