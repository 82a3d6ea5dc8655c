using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using MessagePack;
using static MessagePack.MessagePackPrimitives;

namespace Quillmarch.Rooms.Protocol;

/// <summary>
/// Reads values from bytes that nobody vouches for. Anything cut short, mistyped, out of range or not finite throws
/// <see cref="ProtocolException"/>, and nothing else is ever thrown.
/// </summary>
public sealed class PacketReader
{
    private ReadOnlyMemory<byte> rest;

    public bool AtEnd => rest.IsEmpty;

    /// <summary>What is yet to be read.</summary>
    internal ReadOnlyMemory<byte> Rest => rest;

    public PacketReader Open(ReadOnlyMemory<byte> bytes)
    {
        rest = bytes;
        return this;
    }

    public void ExpectEnd() => Require(AtEnd, "more values than expected");

    public bool ReadBool() => ReadInt(0, 1) == 1;

    public int ReadInt() => ReadInt(int.MinValue, int.MaxValue);

    public int ReadInt(int min, int max)
    {
        var value = ReadLong();
        Require(value >= min && value <= max, "a number out of range");
        return (int)value;
    }

    public long ReadLong()
    {
        // The library throws on an unsigned value past the signed range, which has its top bit set.
        Require(rest.Span is not [MessagePackCode.UInt64, >= 0x80, ..], "a number out of range");
        Require(TryReadInt64(rest.Span, out var value, out var size) == DecodeResult.Success, "not an integer");
        Take(size);
        return value;
    }

    /// <summary>Reads a defined value of an enumeration.</summary>
    public T ReadEnum<T>()
        where T : struct, Enum
    {
        var value = Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.BitCast<byte, T>((byte)ReadInt(0, byte.MaxValue)),
            2 => Unsafe.BitCast<short, T>((short)ReadInt(short.MinValue, short.MaxValue)),
            _ => Unsafe.BitCast<int, T>(ReadInt()),
        };
        Require(Enum.IsDefined(value), "an undefined enumeration value");
        return value;
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2).Span);

    public float ReadFloat()
    {
        Require(rest.Span is [MessagePackCode.Float32, ..], "not a single-precision number");
        TryReadSingle(Take(5).Span, out var value, out _);
        Require(float.IsFinite(value), "a number that is not finite");
        return value;
    }

    public double ReadDouble()
    {
        Require(rest.Span is [MessagePackCode.Float64, ..], "not a double-precision number");
        TryReadDouble(Take(9).Span, out var value, out _);
        Require(double.IsFinite(value), "a number that is not finite");
        return value;
    }

    /// <summary>A slice of the packet, valid for as long as the packet is.</summary>
    public ReadOnlyMemory<byte> ReadBytes(int maxSize) => Take(ReadInt(0, maxSize));

    public string ReadString(int maxLength)
    {
        var text = Encoding.UTF8.GetString(ReadBytes(Encoding.UTF8.GetMaxByteCount(maxLength)).Span);
        Require(text.Length <= maxLength, "a text that is too long");
        return text;
    }

    /// <summary>Reads a text as <see cref="ReadString(int)"/> does, taking a short one from those already kept.</summary>
    public string ReadString(int maxLength, KeptTexts kept)
    {
        var bytes = ReadBytes(Encoding.UTF8.GetMaxByteCount(maxLength)).Span;
        if (bytes.Length > KeptTexts.LongestBytes)
        {
            var text = Encoding.UTF8.GetString(bytes);
            Require(text.Length <= maxLength, "a text that is too long");
            return text;
        }

        // Each byte gives at most one character, a byte that is not valid included.
        Span<char> chars = stackalloc char[KeptTexts.LongestBytes];
        int count = Encoding.UTF8.GetChars(bytes, chars);
        Require(count <= maxLength, "a text that is too long");
        return kept.Get(chars[..count]);
    }

    public string ReadName() => ReadString(Limits.NameLength);

    internal string[] ReadNames()
    {
        var names = new string[ReadInt(0, Limits.NamesPerList)];
        for (var i = 0; i < names.Length; i++)
            names[i] = ReadName();
        return names;
    }

    private ReadOnlyMemory<byte> Take(int size)
    {
        Require(size <= rest.Length, "a message cut short");
        var taken = rest[..size];
        rest = rest[size..];
        return taken;
    }

    private static void Require(bool condition, string fault)
    {
        if (!condition)
            throw new ProtocolException(fault);
    }
}
