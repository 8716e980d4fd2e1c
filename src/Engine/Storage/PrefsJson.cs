using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The store's file: one JSON object mapping each key to {"type": "string"|"int"|"float", "value": ...}.
/// Floats that JSON cannot write as numbers (NaN, infinities) are written as their invariant text.
/// </summary>
internal static class PrefsJson
{
    private const string TypeField = "type";
    private const string ValueField = "value";

    public static byte[] Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                WriteValue(writer, value);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the file's contents; throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> when they are not a store.</summary>
    public static Dictionary<string, PrefValue> Parse(byte[] contents)
    {
        try
        {
            return ParseStore(contents);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Well-formed JSON can still hold text that is no valid UTF-16 (a lone surrogate escape, a raw 0xFF byte),
            // which the reader reports only when a name or string is taken out.
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static Dictionary<string, PrefValue> ParseStore(byte[] contents)
    {
        using var document = JsonDocument.Parse(contents);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is not an object");
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var entry in document.RootElement.EnumerateObject())
            values[entry.Name] = ReadValue(entry.Name, entry.Value);
        return values;
    }

    private static void WriteValue(Utf8JsonWriter writer, PrefValue value)
    {
        switch (value.kind)
        {
            case PrefKind.String:
                writer.WriteString(TypeField, "string");
                writer.WriteString(ValueField, value.text);
                break;
            case PrefKind.Int:
                writer.WriteString(TypeField, "int");
                writer.WriteNumber(ValueField, value.integer);
                break;
            default:
                writer.WriteString(TypeField, "float");
                if (float.IsFinite(value.number))
                    writer.WriteNumber(ValueField, value.number);
                else
                    writer.WriteString(ValueField, value.number.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    private static PrefValue ReadValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty(TypeField, out var type)
            || !element.TryGetProperty(ValueField, out var value))
            throw new InvalidDataException($"entry \"{key}\" has no type and value");
        return (type.ValueKind == JsonValueKind.String ? type.GetString() : null) switch
        {
            "string" when value.ValueKind == JsonValueKind.String => PrefValue.Of(value.GetString()!),
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var integer) => PrefValue.Of(integer),
            "float" => PrefValue.Of(ReadFloat(key, value)),
            _ => throw new InvalidDataException($"entry \"{key}\" has a bad type or value"),
        };
    }

    private static float ReadFloat(string key, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number))
            return number;
        if (value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
            return number;
        throw new InvalidDataException($"entry \"{key}\" has a bad float");
    }
}
