using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using MessagePack;

namespace Quillmarch.Rooms.Protocol;

/// <summary>Appends values to a reusable buffer, in the form that <see cref="PacketReader"/> reads.</summary>
public sealed class PacketWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new();

    public int Length => buffer.WrittenCount;

    /// <summary>Valid until the next write.</summary>
    public ReadOnlyMemory<byte> Written => buffer.WrittenMemory;

    public void Clear() => buffer.ResetWrittenCount();

    public void WriteBool(bool value) => WriteInt(value ? 1 : 0);

    public void WriteInt(int value) => WriteLong(value);

    public void WriteLong(long value)
    {
        MessagePackPrimitives.TryWrite(buffer.GetSpan(9), value, out var size);
        buffer.Advance(size);
    }

    public void WriteEnum<T>(T value)
        where T : struct, Enum =>
        WriteInt(
            Unsafe.SizeOf<T>() switch
            {
                1 => Unsafe.BitCast<T, byte>(value),
                2 => Unsafe.BitCast<T, short>(value),
                _ => Unsafe.BitCast<T, int>(value),
            }
        );

    /// <summary>Two bytes without a type mark: packed positions and angles are most of a match's traffic.</summary>
    public void WriteShort(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(buffer.GetSpan(2), value);
        buffer.Advance(2);
    }

    public void WriteFloat(float value)
    {
        MessagePackPrimitives.TryWrite(buffer.GetSpan(5), value, out var size);
        buffer.Advance(size);
    }

    public void WriteDouble(double value)
    {
        MessagePackPrimitives.TryWrite(buffer.GetSpan(9), value, out var size);
        buffer.Advance(size);
    }

    /// <summary>Bytes that another writer wrote, as they are.</summary>
    internal void WriteRaw(ReadOnlySpan<byte> written) => buffer.Write(written);

    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteInt(value.Length);
        buffer.Write(value);
    }

    public void WriteString(ReadOnlySpan<char> value)
    {
        WriteInt(Encoding.UTF8.GetByteCount(value));
        Encoding.UTF8.GetBytes(value, buffer);
    }

    /// <summary>Writes a text cut to the length that the other side accepts for a name.</summary>
    public void WriteName(string value) => WriteString(value.AsSpan(0, Math.Min(value.Length, Limits.NameLength)));

    internal void WriteNames(IReadOnlyList<string> names)
    {
        var count = Math.Min(names.Count, Limits.NamesPerList);
        WriteInt(count);
        for (var i = 0; i < count; i++)
            WriteName(names[i]);
    }
}
