/*
 * Holds a short list of mixed values and carries it between clients. Write puts down the count and
 * then a tag and a value for each entry, the tag being the type's place in WireType.Tagged; Read
 * follows the same layout and must reach the end of the packet. The list does not change once it
 * is built.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>An event's content or an object's creation data. Another client chose it, so each read checks the type.</summary>
public sealed class NetworkValues
{
    private const int MaxCount = 32;
    private const int NullTag = -1;

    private readonly object?[] values;

    private NetworkValues(object?[] values) => this.values = values;

    public static NetworkValues Empty { get; } = new([]);

    public int Count => values.Length;

    /// <summary>Null where the value is null or missing. An enumeration value arrives as an int.</summary>
    public object? this[int index] => (uint)index < values.Length ? values[index] : null;

    /// <summary>
    /// Matches the stored type without converting: a stored 5 is given as an int but not as a float
    /// or an enumeration. Null and a missing index give false.
    /// </summary>
    public bool TryGet<T>(int index, [NotNullWhen(true)] out T? value)
    {
        var isThere = this[index] is T;
        value = isThere ? (T)this[index]! : default;
        return isThere;
    }

    /// <summary>
    /// As an example, 5 and null are written as 2, 3, 5, -1: the count, the tag of int, its value,
    /// and the tag of null.
    /// </summary>
    internal static void Write(PacketWriter writer, ReadOnlySpan<object?> values)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(values.Length, MaxCount);
        writer.WriteInt(values.Length);
        foreach (var given in values)
        {
            // Enumerations have no tag of their own, so TagOf would throw on one that was not made
            // an int first.
            var value = given is Enum ? Convert.ToInt32(given) : given;
            var tag = value is null ? NullTag : WireType.TagOf(value.GetType());
            writer.WriteInt(tag);
            if (value is not null)
                WireType.Tagged[tag].WriteBoxed(writer, value);
        }
    }

    internal static NetworkValues Read(PacketReader reader, NetworkService network)
    {
        var values = new object?[reader.ReadInt(0, MaxCount)];
        for (int i = 0; i < values.Length; i++)
        {
            if (reader.ReadInt(NullTag, WireType.Tagged.Count - 1) is var tag and not NullTag)
                values[i] = WireType.Tagged[tag].ReadBoxed(reader, network);
        }
        reader.ExpectEnd();
        return new NetworkValues(values);
    }
}
