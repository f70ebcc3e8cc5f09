using System.Text.Json;

namespace Hearth;

/// <summary>Strict JSON reading for animation content: every problem names the file and the field.</summary>
internal static class AnimationJson
{
    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }

    public static void RequireObject(string file, JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Problem(file, field, $"expected an object, found {Describe(element)}");
        }
    }

    public static void OnlyFields(string file, JsonElement element, string field, params string[] known)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (System.Array.IndexOf(known, property.Name) < 0)
            {
                throw Problem(file, Join(field, property.Name), $"unknown field; expected one of {string.Join(", ", known)}");
            }
        }
    }

    public static float Number(string file, JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out float value) || !float.IsFinite(value))
        {
            throw Problem(file, field, $"expected a number, found {Describe(element)}");
        }

        return value;
    }

    public static float OptionalNumber(string file, JsonElement parent, string name, string field, float fallback) =>
        parent.TryGetProperty(name, out var e) ? Number(file, e, Join(field, name)) : fallback;

    public static bool OptionalBool(string file, JsonElement parent, string name, string field, bool fallback)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            return fallback;
        }

        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Problem(file, Join(field, name), $"expected true or false, found {Describe(e)}"),
        };
    }

    public static string Text(string file, JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(element.GetString()))
        {
            throw Problem(file, field, $"expected a name, found {Describe(element)}");
        }

        return element.GetString()!;
    }

    public static JsonElement Required(string file, JsonElement parent, string name, string field)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            throw Problem(file, Join(field, name), "missing");
        }

        return e;
    }

    public static JsonElement Array(string file, JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Problem(file, field, $"expected a list, found {Describe(element)}");
        }

        return element;
    }

    public static string Join(string field, string name) => field.Length == 0 ? name : field + "." + name;

    public static ContentException Problem(string file, string field, string problem) => new(file, null, field, problem);

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "nothing",
    };
}
