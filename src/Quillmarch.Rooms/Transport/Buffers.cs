using System.Buffers;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Buffers for packets that one thread fills and another gives back. The shared pool keeps its arrays per thread, and
/// arrays that always travel one way would drain one thread's share and overflow the other's.
/// </summary>
internal static class Buffers
{
    public static ArrayPool<byte> Pool { get; } = ArrayPool<byte>.Create(128 * 1024, 4096);
}
