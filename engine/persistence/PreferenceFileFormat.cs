using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// The preference file: readable JSON with one typed entry per key, keys in ordinal order.
/// <code>
/// { "format": "snack-stack-dash preferences", "version": 1,
///   "entries": { "Coins": { "type": "int", "value": 12 }, "MasterVolume_d_float": { "type": "float", "value": 0.75 } } }
/// </code>
/// Non-finite floats are written as the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFileFormat
{
    public const string FormatName = "snack-stack-dash preferences";
    public const int Version = 1;

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        var keys = new string[entries.Count];
        int n = 0;
        foreach (var key in entries.Keys)
        {
            keys[n++] = key;
        }

        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + (entries.Count * 64));
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("entries");
            foreach (var key in keys)
            {
                PreferenceValue value = entries[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", value.IntValue);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("type", "float");
                        WriteFloat(writer, value.FloatValue);
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", value.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a whole file; any damage throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static Dictionary<string, PreferenceValue> Read(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})", e);
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("expected a JSON object at the top");
            }

            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v))
            {
                throw new InvalidDataException("missing the number \"version\"");
            }

            if (v != Version)
            {
                throw new InvalidDataException($"version {v} is not supported (expected {Version})");
            }

            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("missing the object \"entries\"");
            }

            var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateObject())
            {
                result[entry.Name] = ReadEntry(entry.Name, entry.Value);
            }

            return result;
        }
    }

    private static PreferenceValue ReadEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new InvalidDataException($"entry \"{key}\" needs a \"type\" text and a \"value\"");
        }

        switch (type.GetString())
        {
            case "int":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    return PreferenceValue.Of(i);
                }

                throw new InvalidDataException($"entry \"{key}\": expected a 32-bit integer value");
            case "float":
                if (TryReadFloat(value, out float f))
                {
                    return PreferenceValue.Of(f);
                }

                throw new InvalidDataException($"entry \"{key}\": expected a float value");
            case "string":
                if (value.ValueKind == JsonValueKind.String)
                {
                    return PreferenceValue.Of(value.GetString()!);
                }

                throw new InvalidDataException($"entry \"{key}\": expected a text value");
            default:
                throw new InvalidDataException($"entry \"{key}\": unknown type \"{type.GetString()}\" (expected int, float or string)");
        }
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber("value", value);
        }
        else
        {
            writer.WriteString("value", float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out result) && float.IsFinite(result);
        }

        result = value.ValueKind == JsonValueKind.String ? value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        } : 0f;
        return !float.IsFinite(result);
    }
}
