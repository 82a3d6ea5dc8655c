/*
 * Holds a room's properties as boxed integers or strings in one dictionary, and carries them to
 * and from packets. Set, Copy and Read all put entries in through Store, which keeps the bounds on
 * key length and entry count. Write and Read mirror each other, so a change to the layout of one
 * needs the same change in the other.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Rooms.Model;

/// <summary>A room's table of integers and short texts.</summary>
public sealed class RoomProperties
{
    private readonly Dictionary<string, object> values = [];

    public int Count => values.Count;

    public bool Contains(string key) => values.ContainsKey(key);

    public void Set(string key, int value) => Store(key, value);

    public void Set(string key, string value)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(value.Length, Limits.NameLength);
        Store(key, value);
    }

    public bool TryGetInt(string key, out int value)
    {
        // A missing key and a text both become null here, giving false and a value of 0.
        var found = values.GetValueOrDefault(key) as int?;
        value = found.GetValueOrDefault();
        return found.HasValue;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        value = values.GetValueOrDefault(key) as string;
        return value is not null;
    }

    /// <summary>A copy of this table, with the entries of <paramref name="changes"/> written over it.</summary>
    internal RoomProperties Copy(RoomProperties? changes = null)
    {
        var copy = new RoomProperties();
        // Entries of the changes come second, so they win where a key is in both. Only distinct
        // keys count towards the limit.
        foreach (var (key, value) in values.Concat(changes?.values ?? []))
            copy.Store(key, value);
        return copy;
    }

    internal void Write(PacketWriter writer)
    {
        writer.WriteInt(Count);
        foreach (var (key, value) in values)
        {
            writer.WriteName(key);
            // The flag tells Read which type follows: true for an integer, false for a text.
            writer.WriteBool(value is int);
            if (value is int number)
                writer.WriteInt(number);
            else
                writer.WriteName((string)value);
        }
    }

    internal static RoomProperties Read(PacketReader reader)
    {
        var properties = new RoomProperties();
        // A repeated key is no error; its last value stays.
        for (var left = reader.ReadInt(0, Limits.Properties); left > 0; left--)
            properties.Store(reader.ReadName(), reader.ReadBool() ? reader.ReadInt() : reader.ReadName());
        return properties;
    }

    private void Store(string key, object value)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(key.Length, Limits.NameLength);
        // At 128 entries an existing key can still be given a new value, but a 129th key throws.
        if (Count == Limits.Properties && !Contains(key))
            throw new InvalidOperationException($"A room holds at most {Limits.Properties} properties.");
        values[key] = value;
    }
}
