/*
 * Converts preference entries to the bytes of the JSON file and back, without touching the disk
 * itself. Write sorts the keys and emits a format name, a version and one object per entry, whose
 * type text tells Read how to interpret the value. Read checks the outer structure first, then
 * handles entries one at a time through EntryName and ReadEntry. Those report a bad entry as
 * InvalidDataException, which Read either collects in the caller's list or lets through.
 * FilePreferenceStore relies on that split: a thrown error sets the whole file aside, while
 * collected ones cost only the entries concerned.
 */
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
    /// <summary>
    /// Written for identification only: Read decides by the version and does not look at this text.
    /// </summary>
    public const string FormatName = "snack-stack-dash preferences";
    /// <summary>
    /// Read accepts exactly this number, so raising it makes existing files count as unusable, and
    /// FilePreferenceStore then starts from defaults, unless Read also learns the older layout.
    /// </summary>
    public const int Version = 1;

    /// <summary>Real files hold a few kilobytes; anything this big is not one of ours and is refused whole.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        var keys = new string[entries.Count];
        int n = 0;
        foreach (var key in entries.Keys)
        {
            keys[n++] = key;
        }

        // Dictionary order is not guaranteed, so sorting makes equal entries give equal bytes;
        // ordinal comparison keeps that independent of the machine's culture.
        Array.Sort(keys, StringComparer.Ordinal);
        // The size is only a starting guess, 896 bytes for 10 entries, and the buffer grows when
        // it is not enough.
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

        // Must come after the using block: disposing of the writer flushes its last bytes into the
        // buffer, and a copy taken earlier could be cut short.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a whole file. Damage to the file as a whole throws <see cref="InvalidDataException"/> saying what is
    /// wrong; a bad entry is left out and described in <paramref name="rejected"/>, so one bad value costs only itself.
    /// Without <paramref name="rejected"/> a bad entry throws like the rest.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Read(ReadOnlyMemory<byte> bytes, List<string>? rejected = null)
    {
        JsonDocument document;
        try
        {
            // Comments are tolerated in a hand-edited file, but they are lost at the next save.
            // Empty input is not valid JSON and fails here too.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})", e);
        }

        // Elements are only views into the document and die with it, so everything put in the
        // result is a number or a string of its own.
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

            // Ordinal like the store's own dictionary, so "Coins" and "coins" stay two entries.
            var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateObject())
            {
                try
                {
                    string name = EntryName(entry);
                    // JSON permits repeated names. With "Coins" as 12 and then as 5, 12 stays and
                    // the second is reported. Only accepted entries count: if the first was bad, a
                    // good second one is used.
                    if (result.ContainsKey(name))
                    {
                        throw new InvalidDataException($"entry \"{name}\" appears twice; the first one is used");
                    }

                    result[name] = ReadEntry(name, entry.Value);
                }
                catch (InvalidDataException e) when (rejected != null)
                {
                    rejected.Add(e.Message);
                }
            }

            return result;
        }
    }

    /// <summary>
    /// Decoding of escapes happens when the name is read, not during parsing, so the failure
    /// surfaces here and is translated into the exception the entry loop handles.
    /// </summary>
    private static string EntryName(JsonProperty entry)
    {
        try
        {
            return entry.Name;
        }
        catch (InvalidOperationException)
        {
            // A name such as "\ud800" cannot become a string; it could never be written back either.
            throw new InvalidDataException("an entry name holds a broken character escape (a lone surrogate)");
        }
    }

    private static PreferenceValue ReadEntry(string key, JsonElement entry)
    {
        // The order matters: TryGetProperty throws on anything but an object, and the text
        // comparisons in TypeName throw on a type that is a number, for instance.
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new InvalidDataException($"entry \"{key}\" needs a \"type\" text and a \"value\"");
        }

        switch (TypeName(type))
        {
            case "int":
                // The kind is tested first because TryGetInt32 throws on a non-number. Numbers
                // such as 12.5 or 3000000000 make it return false and end in the error below.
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
                    try
                    {
                        return PreferenceValue.Of(value.GetString()!);
                    }
                    catch (InvalidOperationException)
                    {
                        throw new InvalidDataException($"entry \"{key}\": the text holds a broken character escape (a lone surrogate)");
                    }
                }

                throw new InvalidDataException($"entry \"{key}\": expected a text value");
            default:
                // Quotes the raw JSON, which needs no decoding and so works even for a type text
                // with a broken escape.
                throw new InvalidDataException($"entry \"{key}\": unknown type {type.GetRawText()} (expected int, float or string)");
        }
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, and WriteNumber throws on them, so they go out
    /// as texts that TryReadFloat recognises.
    /// </summary>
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
            // A number too large for a float, such as 1e40, can parse as infinity, so the finite
            // check rejects it; infinity is accepted only in its text form.
            return value.TryGetSingle(out result) && float.IsFinite(result);
        }

        // Zero stands for "no match" here. The text "0.75" matches none of the three names, gives
        // 0, and the finite test below turns that into false; "NaN" passes. The comparison is
        // case-sensitive.
        result = value.ValueKind != JsonValueKind.String ? 0f
            : value.ValueEquals("NaN") ? float.NaN
            : value.ValueEquals("Infinity") ? float.PositiveInfinity
            : value.ValueEquals("-Infinity") ? float.NegativeInfinity
            : 0f;
        return !float.IsFinite(result);
    }

    /// <summary>
    /// Gives null for an unknown type, which sends ReadEntry to its default case. A new kind needs
    /// a name here as well as a case in Write and ReadEntry.
    /// </summary>
    private static string? TypeName(JsonElement type) =>
        type.ValueEquals("int") ? "int" : type.ValueEquals("float") ? "float" : type.ValueEquals("string") ? "string" : null;
}
