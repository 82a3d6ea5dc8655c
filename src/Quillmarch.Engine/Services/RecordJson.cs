using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillmarch.Engine.Services;

/// <summary>Compact JSON of plain records: their public writable fields, by name, in declaration order.</summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepWritableFields } },
    };

    public static string ToText(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>Writes the same text as <see cref="ToText"/>, as UTF-8, into a writer that the caller reuses.</summary>
    public static void Write(Utf8JsonWriter writer, object record) =>
        JsonSerializer.Serialize(writer, record, record.GetType(), Options);

    /// <exception cref="JsonException">The text is not a JSON form of <typeparamref name="T"/>.</exception>
    public static T FromText<T>(string json)
        where T : class => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("Expected a value.");

    /// <summary>Sets the fields that the text names and keeps the others. On an error no field has changed.</summary>
    /// <exception cref="JsonException">The text is not a JSON form of the record.</exception>
    public static T Overwrite<T>(string json, T record)
        where T : class
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var type = Options.GetTypeInfo(record.GetType());
        var parsed = root.Deserialize(type) ?? throw new JsonException("Expected an object.");
        foreach (var field in type.Properties)
        {
            if (root.TryGetProperty(field.Name, out _))
                field.Set!(record, field.Get!(parsed));
        }

        return record;
    }

    private static void KeepWritableFields(JsonTypeInfo type)
    {
        for (var i = type.Properties.Count - 1; i >= 0; i--)
        {
            if (type.Properties[i].AttributeProvider is not FieldInfo { IsInitOnly: false })
                type.Properties.RemoveAt(i);
        }
    }
}
