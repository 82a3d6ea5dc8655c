/*
 * Pairs a writer and a reader for each type that clients can exchange. The typed Write and Read
 * find their pair through Cache, which asks For to take a basic type from Tagged or to build one
 * for an enumeration or array. Nothing on the wire names the type there, so both ends must use the
 * same T in the same order. Lists of mixed values use TagOf and the boxed methods instead, with
 * the tag telling the reader which entry to use.
 */
using System.Reflection;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>How values of one type travel between clients.</summary>
internal abstract class WireType
{
    private const int MaxStringLength = 1024;
    private const int MaxArrayLength = 256;

    /// <summary>Far beyond any place, force or time of a match, and small enough that its powers are still finite.</summary>
    private const float MaxMagnitude = 1e6f;

    /// <summary>The basic types. A type's place here is its tag in a list of mixed values, so add at the end.</summary>
    public static IReadOnlyList<WireType> Tagged { get; } =
    [
        new WireType<bool>((w, value) => w.WriteBool(value), (r, _) => r.ReadBool()),
        new WireType<byte>((w, value) => w.WriteInt(value), (r, _) => (byte)r.ReadInt(0, byte.MaxValue)),
        new WireType<short>((w, value) => w.WriteShort(value), (r, _) => r.ReadShort()),
        new WireType<int>((w, value) => w.WriteInt(value), (r, _) => r.ReadInt()),
        new WireType<float>((w, value) => w.WriteFloat(value), (r, _) => ReadBounded(r)),
        new WireType<double>((w, value) => w.WriteDouble(value), (r, _) => r.ReadDouble()),
        new WireType<string>(
            (w, value) => w.WriteString(value),
            (r, network) => r.ReadString(MaxStringLength, network.ReceivedTexts)
        ),
        new WireType<Vector3>(
            (w, v) => WriteFloats(w, v.X, v.Y, v.Z),
            (r, _) => new(ReadBounded(r), ReadBounded(r), ReadBounded(r))
        ),
        new WireType<Quaternion>((w, q) => WriteFloats(w, q.X, q.Y, q.Z, q.W), (r, _) => ReadRotation(r)),
        new WireType<NetworkPlayer?>(
            (w, player) => w.WriteInt(player?.ActorNumber ?? 0),
            (r, network) => r.ReadInt(0, ViewIds.MaxCreator) is var actor and > 0 ? network.PlayerOf(actor) : null
        ),
    ];

    /// <summary>
    /// Lets the list of differently typed entries be searched by type without knowing each one's T.
    /// </summary>
    protected abstract Type Type { get; }

    public static void Write<T>(PacketWriter writer, T value) => Cache<T>.Instance.Writer(writer, value);

    public static T Read<T>(PacketReader reader, NetworkService network) => Cache<T>.Instance.Reader(reader, network);

    /// <summary>
    /// Arrays are judged by their elements, so int[][] passes by way of int[] and int. A
    /// multidimensional array such as int[,] is not an SZ array and fails.
    /// </summary>
    public static bool CanSend(Type type) =>
        type.IsSZArray ? CanSend(type.GetElementType()!) : type.IsEnum || Tagged.Any(basic => basic.Type == type);

    /// <summary>
    /// Compares exact types, and Tagged holds neither arrays nor enumerations, so those throw here.
    /// The typed path handles them in For before it comes to this.
    /// </summary>
    public static int TagOf(Type type)
    {
        for (int tag = 0; tag < Tagged.Count; tag++)
        {
            if (Tagged[tag].Type == type)
                return tag;
        }
        throw new NotSupportedException($"A {type.Name} cannot be sent.");
    }

    public abstract void WriteBoxed(PacketWriter writer, object value);

    public abstract object? ReadBoxed(PacketReader reader, NetworkService network);

    private static WireType For(Type type) =>
        type.IsEnum ? Make(nameof(ForEnum), type)
        : type.IsSZArray ? Make(nameof(ForArray), type.GetElementType()!)
        : Tagged[TagOf(type)];

    /// <summary>
    /// The element or enumeration type is known only at run time, so the generic factory is closed
    /// over it by reflection. The factories are private and static, hence the binding flags and the
    /// null target. Cache keeps the result, so this cost is not paid for each value.
    /// </summary>
    private static WireType Make(string factory, Type argument) =>
        (WireType)
            typeof(WireType)
                .GetMethod(factory, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(argument)
                .Invoke(null, null)!;

    private static WireType<T> ForEnum<T>()
        where T : struct, Enum => new((writer, value) => writer.WriteEnum(value), (reader, _) => reader.ReadEnum<T>());

    /// <summary>
    /// Writes the length and then the items, each through the typed Write, so arrays of
    /// enumerations and of arrays work too. The reader asks for a length of at most MaxArrayLength,
    /// and senders must keep within that.
    /// </summary>
    private static WireType<T[]> ForArray<T>() =>
        new(
            (writer, items) =>
            {
                writer.WriteInt(items.Length);
                foreach (var item in items)
                    Write(writer, item);
            },
            (reader, network) =>
            {
                var items = new T[reader.ReadInt(0, MaxArrayLength)];
                for (int i = 0; i < items.Length; i++)
                    items[i] = Read<T>(reader, network);
                return items;
            }
        );

    /// <summary>
    /// Brings a value beyond the bound back to it instead of refusing the message: 5e6 is read as
    /// 1e6.
    /// </summary>
    private static float ReadBounded(PacketReader reader) =>
        Math.Clamp(reader.ReadFloat(), -MaxMagnitude, MaxMagnitude);

    /// <summary>
    /// Gives a rotation of about unit length, whatever length was sent. Four zeros have no
    /// direction to normalize and become the identity; (0, 0, 0, 2) has a squared length of 4 and
    /// becomes (0, 0, 0, 1); one within a thousandth of 1 is kept as it came. As each part is
    /// bounded first, the squared length is at most about 4e12 and stays finite.
    /// </summary>
    private static Quaternion ReadRotation(PacketReader reader)
    {
        Quaternion rotation = new(ReadBounded(reader), ReadBounded(reader), ReadBounded(reader), ReadBounded(reader));
        return rotation.LengthSquared() switch
        {
            < 1e-6f => Quaternion.Identity,
            < 0.999f or > 1.001f => Quaternion.Normalize(rotation),
            _ => rotation,
        };
    }

    private static void WriteFloats(PacketWriter writer, params ReadOnlySpan<float> values)
    {
        foreach (var value in values)
            writer.WriteFloat(value);
    }

    /// <summary>
    /// The runtime keeps one Instance for each T and builds it once, so later reads and writes skip
    /// the search and the reflection. For a T that cannot be sent, the failure in For surfaces as a
    /// TypeInitializationException.
    /// </summary>
    private static class Cache<T>
    {
        public static readonly WireType<T> Instance = (WireType<T>)For(typeof(T));
    }
}

/// <inheritdoc />
internal sealed class WireType<T>(Action<PacketWriter, T> write, Func<PacketReader, NetworkService, T> read) : WireType
{
    public Action<PacketWriter, T> Writer => write;
    public Func<PacketReader, NetworkService, T> Reader => read;

    protected override Type Type => typeof(T);

    /// <summary>
    /// The cast unboxes, so the value must be of exactly T; a boxed int given to the entry for
    /// short throws. Choosing the entry by TagOf(value.GetType()) ensures the match.
    /// </summary>
    public override void WriteBoxed(PacketWriter writer, object value) => write(writer, (T)value);

    public override object? ReadBoxed(PacketReader reader, NetworkService network) => read(reader, network);
}
